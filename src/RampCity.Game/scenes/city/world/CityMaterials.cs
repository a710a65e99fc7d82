using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The looks the static city is built from. Each is one shared material, so the renderer merges every
/// piece of a look inside a square of the world into one draw; variety comes from vertex colours.
/// </summary>
public enum CitySurface
{
    /// <summary>Every road, junction and runway (the road atlas; see <see cref="RoadPaints"/>).</summary>
    Roads,
    Sidewalk, Concrete, Grass, Dirt, SeaBed, Water,
    /// <summary>Big concrete slabs (yards, the apron, the stunt arena).</summary>
    Slabs,
    Roof, OfficeFront, ApartmentFront, BrickFront, GlassFront, HouseFront, IndustrialFront, Corrugated,
    /// <summary>Plain lit colour from the vertices (most props, roofs, trunks, crowns).</summary>
    Plain,
    /// <summary>Shiny lit colour from the vertices (rails, poles, gantries).</summary>
    Metal,
    /// <summary>Unlit colour from the vertices: lamp heads, traffic lamps, window glow (it reads as light).</summary>
    Glow,
    Ramp, SpeedStrip, Checker, Banner, Hazard,
}

/// <summary>The shared materials of one build of the city (the pictures behind them are shared by every build).</summary>
public sealed class CityMaterials
{
    readonly Material[] looks;

    internal CityMaterials(CityTextures tex)
    {
        looks = new Material[Enum.GetValues<CitySurface>().Length];
        Set(CitySurface.Roads, Lit("roads", tex.Roads, 0.18f, Vector2.One));
        var sidewalk = Lit("sidewalk", tex.Paving, 0.1f, new Vector2(0.25f, 0.25f));
        sidewalk.Color = new Color(0.86f, 0.82f, 0.76f);
        Set(CitySurface.Sidewalk, sidewalk);
        var slabs = Lit("slabs", tex.Paving, 0.1f, new Vector2(1f / 28f, 1f / 28f));
        slabs.Color = new Color(0.8f, 0.79f, 0.77f);
        Set(CitySurface.Slabs, slabs);
        Set(CitySurface.Concrete, Lit("concrete", tex.Concrete, 0.12f, new Vector2(1f / 6f, 1f / 6f)));
        var grass = Lit("grass", tex.Grass, 0.05f, new Vector2(1f / 9f, 1f / 9f));
        grass.Color = new Color(0.84f, 0.86f, 0.74f);
        Set(CitySurface.Grass, grass);
        Set(CitySurface.Dirt, Lit("dirt", tex.Dirt, 0.05f, new Vector2(1f / 8f, 1f / 8f)));
        Set(CitySurface.SeaBed, Lit("sea bed", tex.Sand, 0.05f, new Vector2(1f / 10f, 1f / 10f)));
        Set(CitySurface.Water, Lit("water", tex.Water, 0.88f, new Vector2(1f / 24f, 1f / 24f)));
        Set(CitySurface.Roof, Lit("roof", tex.Roof, 0.08f, new Vector2(1f / 6f, 1f / 6f)));
        // Facades: one picture of 4 x 4 windows covers 14 m across and 14 m up (3.5 m floors).
        var facade = new Vector2(1f / 14f, 1f / 14f);
        Set(CitySurface.OfficeFront, Lit("office front", tex.Office, 0.2f, facade));
        Set(CitySurface.ApartmentFront, Lit("apartment front", tex.Apartment, 0.2f, facade));
        Set(CitySurface.BrickFront, Lit("brick front", tex.Brick, 0.15f, facade));
        Set(CitySurface.GlassFront, Lit("glass front", tex.Glass, 0.55f, facade));
        Set(CitySurface.HouseFront, Lit("house front", tex.House, 0.15f, new Vector2(1f / 8f, 1f / 6f)));
        Set(CitySurface.IndustrialFront, Lit("industrial front", tex.Industrial, 0.3f, new Vector2(1f / 24f, 1f / 9f)));
        Set(CitySurface.Corrugated, Lit("corrugated", tex.Corrugated, 0.2f, new Vector2(1f / 2.4f, 1f / 2.4f)));
        Set(CitySurface.Plain, Lit("plain", null, 0.25f, Vector2.One));
        Set(CitySurface.Metal, Lit("metal", null, 0.7f, Vector2.One));
        Set(CitySurface.Glow, new Material("glow", ShaderKind.Unlit));
        Set(CitySurface.Ramp, Lit("ramp deck", tex.Ramp, 0.3f, new Vector2(1f / 12f, 1f / 12f)));
        var speed = new Material("speed strip", ShaderKind.Unlit) { MainTexture = tex.SpeedArrows };
        speed.MainTextureScale = new Vector2(1f / 7f, 1f / 6f);
        Set(CitySurface.SpeedStrip, speed);
        Set(CitySurface.Checker, Lit("chequered", tex.Checker, 0.2f, new Vector2(1f / 4f, 1f / 4f)));
        Set(CitySurface.Banner, Lit("banner", tex.Banner, 0.2f, Vector2.One));
        Set(CitySurface.Hazard, Lit("hazard", tex.Hazard, 0.3f, new Vector2(1f / 1.6f, 1f / 1.6f)));
    }

    void Set(CitySurface s, Material m) => looks[(int)s] = m;

    static Material Lit(string name, Texture? texture, float smoothness, Vector2 scale)
    {
        var m = new Material(name) { MainTexture = texture };
        if (texture != null) m.MainTextureScale = scale;
        m.SetFloat(Material.SmoothnessProperty, smoothness);
        return m;
    }

    public Material this[CitySurface s] => looks[(int)s];

    public int Count => looks.Length;
}
