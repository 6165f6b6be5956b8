namespace Volkaris.Game;

/// <summary>The menu's message line.</summary>
public interface IMenuMessages
{
    void ShowMenuMessage(string message);
}
