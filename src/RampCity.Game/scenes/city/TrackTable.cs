namespace RampCity.Game.CityData;

/// <summary>
/// The 21 tracks: races 0..15 (2 laps; races 2 and 5 are one-lap sprints) and challenges 0..4 (challenge
/// 0 against the race plane, 1..4 against the clock). Each row names the route's nodes in driving order
/// and where its grid stands; everything else (checkpoints, waypoints, zones) is derived from the route.
/// Race distances grow with the number: early races take one to two minutes, late ones three to four.
/// </summary>
public static class TrackTable
{
    public const int RaceCount = 16;
    public const int ChallengeCount = 5;

    static readonly float ArcOffset = 600f + MathF.Sqrt(300f * 300f - 150f * 150f);

    public static readonly TrackPlan[] Plans =
    {
        // Races.
        new("Downtown Loop", -20, (0, -150), (150, -150), (150, 150), (-150, 150), (-150, -150)) { FirstCheckpoint = 90 },
        new("Oak and Elm", -20, (0, -300), (150, -300), (150, 150), (-150, 150), (-150, -300)) { FirstCheckpoint = 90 },
        new("Ring Road Sprint", -60, (0, -450), (450, 0), (0, 450), (-450, 0)),
        new("Crosstown Corner", 60, (150, 0), (450, 0), (0, 450), (0, 0)),
        new("Westside Roundabout", -20, (-600, -300), (-450, -300), (-450, 300), (-750, 300), (-782, 0), (-750, -300)) { FirstCheckpoint = 90 },
        new("Harbour Run", -100, (0, -600), (450, -600), (450, -1150), (900, -600), (600, -900), (-450, -900), (-450, -600)),
        new("Foundry Highway", 40, (-600, 0), (-600, 750), (-ArcOffset, 750), (-900, 600), (-900, 0), (-782, 0), (-750, -32), (-750, -300), (-600, -300)),
        new("Heights Embankment", 40, (600, 0), (600, 750), (ArcOffset, 750), (900, 600), (900, 0), (782, 0), (750, 32), (718, 0), (750, -32), (750, -300), (600, -300)),
        new("Crown Park Circuit", 60, (0, 0), (0, 600), (600, 600), (600, -300), (0, -300)),
        new("Marina Loop", -100, (0, -600), (600, -600), (600, -300), (450, -300), (300, -450), (-300, -450), (-450, -300), (-600, -300), (-600, -600)),
        new("Park Drive Grand", 60, (0, 0), (600, 0), (600, 600), (-600, 600), (-600, 150), (-150, 150), (-150, 0)),
        new("South Bay", -100, (0, -600), (900, -600), (600, -900), (-600, -900), (-900, -600)),
        new("Embankment Express", 100, (0, -300), (0, 600), (600, 600), (900, 600), (900, -600), (0, -600)),
        new("Bay Bridge Circuit", 60, (-180, -900), (600, -900), (900, -600), (900, 0), (782, 0), (750, 32), (718, 0), (750, -32), (750, -600), (-450, -600), (-450, -900)),
        new("Tunnel Run", 100, (-900, 300), (-900, 600), (-600, 900), (600, 900), (600, 600), (0, 600), (0, 0), (-718, 0), (-750, 32), (-782, 0), (-900, 0)),
        new("Grand Tour", -150, (-220, 900), (600, 900), (900, 600), (900, 0), (782, 0), (750, 32), (718, 0), (0, 0), (-718, 0), (-750, 32), (-782, 0), (-900, 0), (-900, 600), (-600, 900)),
        // Challenges.
        new("Runway Dash", -250, (-765, -1170), (-1150, -1170), (-1150, -1090), (-900, -600), (-450, -600), (-450, -900), (-450, -1090), (-380, -1090), (-380, -1170)) { Radius = 30, FirstCheckpoint = 150 },
        new("Downtown Dash", -20, (0, -300), (300, -300), (300, 450), (-300, 450), (-300, -300)) { FirstCheckpoint = 90 },
        new("Crown Hill Dash", -60, (0, 150), (0, 600), (-600, 600), (-600, 900), (600, 900), (900, 600), (900, 0), (782, 0), (750, 32), (718, 0), (0, 0)),
        new("Dockyard Dash", -100, (0, -600), (600, -600), (600, 300), (450, 300), (450, -300), (-450, -300), (-450, 300), (-600, 300), (-600, -600)),
        new("Bay Highway Challenge", 100, (-900, 0), (-900, 600), (-600, 900), (600, 900), (900, 600), (900, -600), (600, -900), (-600, -900), (-900, -600)),
    };

    /// <summary>Map colours of the tracks (0xRRGGBB), one per track.</summary>
    public static readonly uint[] Colours =
    {
        0xE6194B, 0x3CB44B, 0x4363D8, 0xF58231, 0x911EB4, 0x42D4F4, 0xF032E6, 0x9A6324,
        0x469990, 0x800000, 0x000075, 0xBFEF45, 0xFABED4, 0xDCBEFF, 0xAAFFC3, 0x808000,
        0xFF6F00, 0x00897B, 0x5E35B1, 0xC0CA33, 0xD81B60,
    };

    /// <summary>Builds every track; they are independent of each other, so they are built side by side.</summary>
    public static List<TrackDef> BuildAll(RoadNetwork roads, CityTerrain terrain)
    {
        var built = new TrackDef[Plans.Length];
        try
        {
            Parallel.For(0, Plans.Length, i => built[i] = TrackBuilder.Build(roads, terrain, Plans[i], i));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        return new List<TrackDef>(built);
    }
}
