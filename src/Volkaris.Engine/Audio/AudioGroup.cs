namespace Volkaris.Engine.Audio;

/// <summary>The mixer's volume groups: each source belongs to one, and the player sets each group's volume.</summary>
public enum AudioGroup
{
    Music,
    Effects,
}
