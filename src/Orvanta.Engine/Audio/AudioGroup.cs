namespace Orvanta.Engine;

/// <summary>
/// An output group sources can be routed to. A muted group is left out of the mix (not heard, not in
/// the mix's output and spectrum data) while each of its sources keeps its own data.
/// </summary>
public sealed class AudioGroup(string name)
{
    public string Name { get; set; } = name;
    public bool Mute { get; set; }
    /// <summary>Gain applied to the group's sources in the mix, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public override string ToString() => Name;
}
