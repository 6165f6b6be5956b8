namespace Volkaris.Game;

/// <summary>Who holds the current progress record: the sign-in flow reads and replaces it through this.</summary>
public interface IProgressOwner
{
    PlayerProgress Progress { get; }
    void ReplaceProgress(PlayerProgress? newProgress);
}
