/*
 * Holds one level between the question and the answer. Show stores it and puts its name in the
 * text; confirming passes it to MyLevelsController.Delete, which also refreshes the list, while
 * cancelling just forgets it. Both answers clear the field and hide the popup.
 */
using Kestrix.Engine;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>Asks before a level of one's own is deleted: it cannot be brought back.</summary>
public sealed class PopupDeleteLevel : PopupBase
{
    public override Foundation.Button? MainButton => buttonDelete;
    public override Foundation.Button? WayOut => buttonCancel;

    public Foundation.Text nameText = null!;
    public Foundation.Button buttonDelete = null!;
    public Foundation.Button buttonCancel = null!;
    private MyLevel? level;

    public MyLevel? Level => level;

    public void Show(MyLevel target)
    {
        level = target;
        nameText.SetKey(TextKeys.DeleteBody, new[] { target.Name });
        Activate();
    }

    public void OnDeleteClicked()
    {
        // Copied out before the field is cleared, so the level survives for the call below. A
        // second click finds null and deletes nothing, and the popup is already hidden when the
        // list reloads. With no controller instance the level stays.
        var target = level;
        level = null;
        Deactivate();
        if (target != null) MyLevelsController.Instance?.Delete(target);
    }

    public void OnCancelClicked()
    {
        level = null;
        Deactivate();
    }

    public static PopupDeleteLevel Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupDeleteLevel", TextKeys.DeleteTitle);
        var popup = go.AddComponent<PopupDeleteLevel>();
        popup.nameText = card.Body("Text", "");
        popup.buttonDelete = card.Button("buttonDelete", TextKeys.Delete, null, ButtonKind.Primary);
        popup.buttonCancel = card.Button("buttonCancel", TextKeys.DeleteKeep, null, ButtonKind.Neutral, height: Theme.ButtonHeightSmall);
        popup.buttonDelete.pointerClick.AddListener(popup.OnDeleteClicked);
        popup.buttonCancel.pointerClick.AddListener(popup.OnCancelClicked);
        go.SetActive(false);
        return popup;
    }
}
