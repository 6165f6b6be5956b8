using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>The login screen: title, user name and password, login, register and local play, and a status line.</summary>
public sealed class LoginScreen
{
    internal LoginScreen(UiWidgetBuilder widgets, UiController theme, GameManager? game)
    {
        var layout = widgets.Pick(LoginLayout.Landscape, LoginLayout.Portrait);
        var panel = Panel = widgets.CreatePanel("LoginPanel", theme.backgroundColor);
        panel.Node.AddComponent<UiFocusScope>();
        widgets.CreateText(panel, "Volkaris", layout.TitleFont, layout.Title.Centre, layout.Title.Size, TextAlignment.MiddleCentre, theme.accentColor, bold: true);
        var username = UsernameInput = widgets.CreateInput(panel, "用户名", password: false, layout.UserName);
        var password = PasswordInput = widgets.CreateInput(panel, "密码", password: true, layout.Password);
        widgets.CreateButton(panel, "登录", layout.Login.Centre, layout.Login.Size, theme.buttonColor,
            () => game?.Login(username.Text, password.Text));
        widgets.CreateButton(panel, "注册", layout.Register.Centre, layout.Register.Size, theme.startColor,
            () => game?.Register(username.Text, password.Text));
        widgets.CreateButton(panel, "本地试玩", layout.LocalPlay.Centre, layout.LocalPlay.Size, theme.neutralButtonColor,
            () => game?.UseOfflineMode());
        StatusText = widgets.CreateText(panel, "", layout.StatusFont, layout.Status.Centre, layout.Status.Size, TextAlignment.MiddleCentre);
    }

    public UiNode Panel { get; }
    public UiInputField UsernameInput { get; }
    public UiInputField PasswordInput { get; }
    public UiText StatusText { get; }
    public string Status => StatusText.Text;

    /// <summary>
    /// The status is one paragraph: a failure body shown as it came (an error page, say) loses its
    /// line breaks, and what the line cannot hold ends in "…".
    /// </summary>
    public void ShowStatus(string status) => StatusText.SetTextShortenedToFit(MenuTexts.OneParagraph(status));
}
