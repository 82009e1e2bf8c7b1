using Kestrix.Game.Data;
using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The list of challenges, and the preview panel that shows a complete challenge's model.</summary>
public sealed class Challenges : ListScreen
{
    public Foundation.Button buttonBack = null!;
    public Node challengeTitle = null!;

    public void OnButtonBackClicked() => BackHome();

    public override void OnBackButtonClicked() => OnButtonBackClicked();

    /// <summary>The preview panel over the list; the cell asks the preview controller for the model.</summary>
    public void OnPreviewChallenge() => OpenPreviewPanel("");

    public override void OnPreviewBackButtonClicked()
    {
        ClosePreviewPanel();
        LevelPreviewController.Instance?.HideAllChallengePreviews();
        ShowList();
    }

    public static Challenges Build(Transform root)
    {
        var screen = Build<Challenges>(root, "challenges", TextKeys.ListChallenges);
        screen.buttonBack = screen.BackButton;
        screen.challengeTitle = screen.Title;
        var controller = screen.list.GameObject.AddComponent<ChallengeCollectionController>();
        controller.scroller = screen.list;
        controller.cellViewTemplate = ChallengeCellView.Template();
        return screen;
    }
}
