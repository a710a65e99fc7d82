using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Per-layer draw distances of a camera: everything at <see cref="defaultDistance"/> except up to six layers
/// with distances of their own (a later pair wins when two name the same layer).
/// </summary>
public sealed class CameraCulling : Script
{
    public float defaultDistance = 1000f;
    public int LayerID1, LayerID2, LayerID3, LayerID4, LayerID5, LayerID6;
    public float LayerDistance1 = 300f, LayerDistance2 = 300f, LayerDistance3 = 300f,
        LayerDistance4 = 300f, LayerDistance5 = 300f, LayerDistance6 = 300f;
    public float[] LayerIndex = new float[32];

    protected override void OnFirstFrame()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) { Log.Warning($"[camera] {Name}: draw distances without a camera"); return; }
        cam.FarClip = defaultDistance;
        LayerIndex = new float[32];
        Array.Fill(LayerIndex, defaultDistance);
        Set(LayerID1, LayerDistance1);
        Set(LayerID2, LayerDistance2);
        Set(LayerID3, LayerDistance3);
        Set(LayerID4, LayerDistance4);
        Set(LayerID5, LayerDistance5);
        Set(LayerID6, LayerDistance6);
        cam.LayerCullDistances = LayerIndex;
    }

    void Set(int layer, float distance)
    {
        if ((uint)layer < 32u) LayerIndex[layer] = distance;
        else Log.Warning($"[camera] {Name}: layer {layer} is not a layer (0..31)");
    }
}
