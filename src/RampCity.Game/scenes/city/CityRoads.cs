namespace RampCity.Game.CityData;

/// <summary>
/// The road plan of the city, about 2.5 x 2.5 km (+X east, +Z north, metres). Downtown is a 150 m grid
/// inside a ring road; avenues cross it north-south and east-west; residential and industrial grids fill
/// the space out to a highway loop with long straights and sweeping corners. The highway runs on an
/// embankment on its east side, crosses the harbour on the Bay Bridge in the south and goes through a tunnel
/// under Crown Hill in the north. Elevation keys and structure ranges are metres from each road's start.
/// </summary>
public static class CityRoads
{
    /// <summary>Half the side of the square the city's roads fill.</summary>
    public const float CityHalfSize = 1250f;

    /// <summary>Where the highway loop's corners bend (corner radius 300 m about (±600, ±600)).</summary>
    public const float HighwayHalf = 900f;

    static readonly float ArcOffset = 600f + MathF.Sqrt(300f * 300f - 150f * 150f);

    public static List<RoadStroke> Strokes()
    {
        var r = new List<RoadStroke>();

        // Bay Highway: the outer loop.
        r.Add(new RoadStroke("Bay Highway West", RoadClass.Highway).From(-900, -600).LineTo(-900, 600));
        r.Add(new RoadStroke("Bay Highway North-West", RoadClass.Highway).Bank(5).From(-900, 600).ArcTo(-600, 900, -600, 600, ccw: false));
        r.Add(new RoadStroke("Bay Highway North", RoadClass.Highway).From(-600, 900).LineTo(600, 900)
            .Build(380, 820, RoadStructure.Tunnel));
        r.Add(new RoadStroke("Bay Highway North-East", RoadClass.Highway).Bank(5).From(600, 900).ArcTo(900, 600, 600, 600, ccw: false));
        r.Add(new RoadStroke("Bay Highway East", RoadClass.Highway).From(900, 600).LineTo(900, -600)
            .Elevation((20, 0), (130, 6), (470, 6), (580, 0))
            .Build(20, 580, RoadStructure.Embankment));
        r.Add(new RoadStroke("Bay Highway South-East", RoadClass.Highway).Bank(5).From(900, -600).ArcTo(600, -900, 600, -600, ccw: false));
        r.Add(new RoadStroke("Bay Bridge", RoadClass.Highway).From(600, -900).LineTo(-600, -900)
            .Elevation((0, 0), (190, 10), (780, 10), (1000, 0))
            .Build(0, 190, RoadStructure.Embankment).Build(190, 780, RoadStructure.Bridge).Build(780, 1000, RoadStructure.Embankment));
        r.Add(new RoadStroke("Bay Highway South-West", RoadClass.Highway).Bank(5).From(-600, -900).ArcTo(-900, -600, -600, -600, ccw: false));

        // The ring road around downtown.
        r.Add(new RoadStroke("Ring Road", RoadClass.Ring).Bank(2).From(-300, -450)
            .LineTo(300, -450).ArcTo(450, -300, 300, -300, ccw: true)
            .LineTo(450, 300).ArcTo(300, 450, 300, 300, ccw: true)
            .LineTo(-300, 450).ArcTo(-450, 300, -300, 300, ccw: true)
            .LineTo(-450, -300).ArcTo(-300, -450, -300, -300, ccw: true)
            .Close());

        // Downtown grid, 150 m blocks between the ring's sides.
        (float At, string Name)[] columns = { (-300, "Mill Street"), (-150, "Oak Street"), (150, "Elm Street"), (300, "Bay Street") };
        foreach (var (x, name) in columns) r.Add(new RoadStroke(name, RoadClass.Street).From(x, -450).LineTo(x, 450));
        (float At, string Name)[] rows = { (-300, "1st Street"), (-150, "2nd Street"), (150, "4th Street"), (300, "5th Street") };
        foreach (var (z, name) in rows) r.Add(new RoadStroke(name, RoadClass.Street).From(-450, z).LineTo(450, z));

        // The avenues.
        r.Add(new RoadStroke("Central Avenue", RoadClass.Avenue).From(0, -600).LineTo(0, 600));
        r.Add(new RoadStroke("Crosstown Avenue West", RoadClass.Avenue).From(-900, 0).LineTo(-782, 0));
        r.Add(new RoadStroke("Crosstown Avenue", RoadClass.Avenue).From(-718, 0).LineTo(718, 0));
        r.Add(new RoadStroke("Crosstown Avenue East", RoadClass.Avenue).From(782, 0).LineTo(960, 0));
        r.Add(new RoadStroke("Westside Roundabout", RoadClass.Roundabout).Circle(-750, 0, 32));
        r.Add(new RoadStroke("Eastside Roundabout", RoadClass.Roundabout).Circle(750, 0, 32));

        // Outer grids: two north-south columns each side, crossing streets out to them.
        r.Add(new RoadStroke("Westgate Road", RoadClass.Street).From(-600, -900).LineTo(-600, 900));
        r.Add(new RoadStroke("Eastgate Road", RoadClass.Street).From(600, -900).LineTo(600, 900));
        r.Add(new RoadStroke("Willow Road South", RoadClass.Street).From(-750, -ArcOffset).LineTo(-750, -32));
        r.Add(new RoadStroke("Willow Road North", RoadClass.Street).From(-750, 32).LineTo(-750, ArcOffset));
        r.Add(new RoadStroke("Harbour Road South", RoadClass.Street).From(750, -ArcOffset).LineTo(750, -32));
        r.Add(new RoadStroke("Harbour Road North", RoadClass.Street).From(750, 32).LineTo(750, ArcOffset));
        foreach (var (z, name) in rows)
        {
            bool toHighway = MathF.Abs(z) > 200f;
            r.Add(new RoadStroke($"West {name}", RoadClass.Street).From(-450, z).LineTo(toHighway ? -900 : -750, z));
            r.Add(new RoadStroke($"East {name}", RoadClass.Street).From(450, z).LineTo(750, z));
        }
        r.Add(new RoadStroke("Foundry Lane", RoadClass.Street).From(-600, 600).LineTo(-900, 600));
        r.Add(new RoadStroke("Kiln Lane", RoadClass.Street).From(-600, 750).LineTo(-ArcOffset, 750));
        r.Add(new RoadStroke("Heights Lane", RoadClass.Street).From(600, 600).LineTo(900, 600));
        r.Add(new RoadStroke("Summit Lane", RoadClass.Street).From(600, 750).LineTo(ArcOffset, 750));
        r.Add(new RoadStroke("Canal Lane", RoadClass.Street).From(-600, -750).LineTo(-ArcOffset, -750));
        r.Add(new RoadStroke("Dockyard Lane", RoadClass.Street).From(450, -750).LineTo(ArcOffset, -750));

        // Park Drive sweeps across Crown Park north of the ring.
        r.Add(new RoadStroke("Park Drive", RoadClass.Street).Bank(3).From(-600, 600).CurveTo(-200, 520, 200, 680, 600, 600));

        // The waterfront, crossing the marina on a low bridge.
        r.Add(new RoadStroke("Waterfront Boulevard", RoadClass.Avenue).From(-900, -600).LineTo(900, -600)
            .Elevation((930, 0), (1030, 5), (1180, 5), (1280, 0))
            .Build(930, 1030, RoadStructure.Embankment).Build(1030, 1180, RoadStructure.Bridge).Build(1180, 1280, RoadStructure.Embankment));
        r.Add(new RoadStroke("Quay Road", RoadClass.Service).From(-450, -600).LineTo(-450, -1090));
        r.Add(new RoadStroke("Dock Road", RoadClass.Service).From(450, -600).LineTo(450, -1150));
        r.Add(new RoadStroke("Container Road", RoadClass.Service).Bank(3).From(450, -1150).LineTo(1100, -1150)
            .ArcTo(1150, -1100, 1100, -1100, ccw: true).LineTo(1150, -760)
            .CurveTo(1150, -660, 1000, -600, 900, -600));

        // The airport: runway, parallel taxiway, the links between them and two access roads.
        r.Add(new RoadStroke("Runway", RoadClass.Runway).From(-1150, -1170).LineTo(-380, -1170));
        r.Add(new RoadStroke("Taxiway", RoadClass.Taxiway).From(-1150, -1090).LineTo(-380, -1090));
        r.Add(new RoadStroke("Taxiway West Link", RoadClass.Taxiway).From(-1150, -1090).LineTo(-1150, -1170));
        r.Add(new RoadStroke("Taxiway East Link", RoadClass.Taxiway).From(-380, -1090).LineTo(-380, -1170));
        r.Add(new RoadStroke("Taxiway Middle Link", RoadClass.Taxiway).From(-765, -1090).LineTo(-765, -1170));
        r.Add(new RoadStroke("Airport Road", RoadClass.Service).Bank(3).From(-1150, -1090).LineTo(-1150, -950)
            .CurveTo(-1150, -760, -1020, -640, -900, -600));

        // The military base's access road (it ends in the base yard).
        r.Add(new RoadStroke("Base Road", RoadClass.Service).Bank(3).From(-900, 300).CurveTo(-1040, 300, -1100, 380, -1100, 560));
        return r;
    }
}
