using Volkaris.Engine;
using Volkaris.Engine.Text;
using Volkaris.Engine.Ui;

namespace Volkaris.Game;

/// <summary>
/// A question with "确定" and "取消" on a card over the screen. The focus starts on "取消", so a
/// stray press of the focus key never confirms; Escape and the gamepad's B cancel too.
/// </summary>
public sealed class ConfirmCard
{
    public const string ConfirmLabel = "确定";
    public const string CancelLabel = "取消";

    private readonly ModalCard modal;

    internal ConfirmCard(UiWidgetBuilder widgets, UiNode parent, string name, string question, Action confirmed,
        Color confirmColor, Color cancelColor, Color cardColor, ConfirmCardLayout layout)
    {
        modal = new ModalCard(widgets, parent, name, layout.CardSize, cardColor);
        var area = UiWidgetBuilder.CreateBannerContentArea(modal.Face, "QuestionArea", layout.Question.Centre, layout.Question.Size);
        QuestionText = widgets.CreateStretchedText(area, question, layout.QuestionFont, TextAlignment.MiddleCentre, Color.White, bold: true);
        ConfirmButton = widgets.CreateButton(modal.Card, ConfirmLabel, layout.Confirm.Centre, layout.Confirm.Size, confirmColor, () =>
        {
            Hide();
            confirmed();
        });
        CancelButton = widgets.CreateButton(modal.Card, CancelLabel, layout.Cancel.Centre, layout.Cancel.Size, cancelColor, Hide);
        modal.Scope.First = CancelButton.Node.GetComponent<UiNode>();
    }

    public UiNode Root => modal.Root;
    public UiText QuestionText { get; }
    public UiButton ConfirmButton { get; }
    public UiButton CancelButton { get; }
    public bool Visible => modal.Visible;

    public void Show() => modal.Show();

    public void Hide() => modal.Hide();
}
