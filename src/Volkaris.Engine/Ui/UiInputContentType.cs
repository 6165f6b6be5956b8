namespace Volkaris.Engine.Ui;

public enum UiInputContentType
{
    Standard,

    /// <summary>Every character is shown as the mask character.</summary>
    Password,
}
