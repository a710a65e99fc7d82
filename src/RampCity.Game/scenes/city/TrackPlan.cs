namespace RampCity.Game.CityData;

/// <summary>
/// One row of the track table: the nodes the route goes through in driving order (it returns to the first),
/// where the front of the grid stands (metres past the first via, negative for before it), and the
/// checkpoint layout. The first via must be a node the route passes straight through.
/// </summary>
public sealed record TrackPlan(string Name, float GridOffset, params (float X, float Z)[] Vias)
{
    /// <summary>Metres from the grid's front row to the second checkpoint (on the grid's straight).</summary>
    public float FirstCheckpoint { get; init; } = 100f;
    /// <summary>Metres between the checkpoints after it.</summary>
    public float CheckpointSpacing { get; init; } = 240f;
    /// <summary>Checkpoint radius (grown where the road is wider).</summary>
    public float Radius { get; init; } = 15f;
}
