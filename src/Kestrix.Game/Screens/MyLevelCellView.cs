/*
 * Shows one of the player's own levels as a card and passes its two buttons on. Template builds
 * the card and connects the clicks once; SetData then binds an entry, and the handlers read the
 * entry bound last, so a rebound cell needs no new listeners.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>One level of one's own: its picture, name, size and best time, Play and Delete. A damaged file shows why and offers only Delete.</summary>
public sealed class MyLevelCellView : Node
{
    public UiImage levelImage = null!;
    public Foundation.Text nameText = null!;
    public Foundation.Text detailText = null!;
    public Foundation.Button buttonPlay = null!;
    public Foundation.Button buttonDelete = null!;
    private MyLevelsController.Entry? data;

    public MyLevelsController.Entry? Data => data;

    /// <summary>
    /// Sets each part on every call, because the cell may still show another entry. An entry
    /// without a picture hides the image but leaves its frame, and a damaged level loses Play while
    /// Delete stays.
    /// </summary>
    public void SetData(MyLevelsController.Entry entry)
    {
        data = entry;
        nameText.SetText(entry.Title);
        detailText.SetText(entry.Detail);
        levelImage.Sprite = entry.Picture;
        levelImage.GameObject.SetActive(entry.Picture != null);
        buttonPlay.GameObject.SetActive(!entry.Level.IsDamaged);
    }

    public void OnPlayClicked()
    {
        // data is null until the first SetData, and a click before that does nothing.
        if (data != null) MyLevelsController.Play(data.Level);
    }

    /// <summary>
    /// Nothing is deleted here: the popup receives the level and takes over from there.
    /// </summary>
    public void OnDeleteClicked()
    {
        if (data != null) UIManager.Instance?.popupDeleteLevel.Show(data.Level);
    }

    public static Template<MyLevelCellView> Template() => new("my level cell", parent =>
    {
        var go = GameObject.CreateUi("my level cell", parent);
        var cell = go.AddComponent<MyLevelCellView>();
        var ui = new GameUi(go.Transform);
        var card = ui.Card("card", Theme.Surface, Theme.RadiusLarge);
        card.RectTransform!.Stretch(Theme.SpaceS, Theme.SpaceS, Theme.SpaceS, Theme.SpaceS);
        var inCard = ui.In(card);
        const float picture = 300;
        var frame = inCard.Panel("frame", Theme.SurfaceAlt, Theme.RadiusMedium)
            .Placed(AnchorPreset.Left, new Vector2(picture, picture), new Vector2(Theme.SpaceM, 0));
        frame.RaycastTarget = false;
        cell.levelImage = inCard.In(frame).Image("levelImage", null);
        cell.levelImage.PreserveAspect = true;
        cell.levelImage.RaycastTarget = false;
        cell.levelImage.RectTransform!.Stretch(Theme.SpaceS, Theme.SpaceS, Theme.SpaceS, Theme.SpaceS);

        // Placed, not flowed: picture on the left, name and figures beside it, the two buttons under them on the right.
        float textLeft = picture + 2 * Theme.SpaceM;
        // The text starts one SpaceM right of the picture, which is itself inset by SpaceM. The
        // name is 70 high and the detail line starts 74 below the name's top, leaving a gap of 4.
        const float buttonWidth = 230, textWidth = 740;
        cell.nameText = inCard.Label("nameText", "", Theme.Heading, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft)
            .Placed(AnchorPreset.TopLeft, new Vector2(textWidth, 70), new Vector2(textLeft, Theme.SpaceM));
        cell.detailText = inCard.Label("detailText", "", Theme.Caption, Theme.InkSoft, alignment: TextAnchor.MiddleLeft)
            .Placed(AnchorPreset.TopLeft, new Vector2(textWidth, 50), new Vector2(textLeft, Theme.SpaceM + 74));
        cell.buttonDelete = inCard.Button("buttonDelete", TextKeys.Delete, null, ButtonKind.Neutral, buttonWidth, Theme.ButtonHeightSmall)
            .Placed(AnchorPreset.BottomRight, new Vector2(buttonWidth, Theme.ButtonHeightSmall), new Vector2(Theme.SpaceL, Theme.SpaceL));
        // Offsets count from the bottom right corner, so adding Delete's width and a SpaceM gap
        // puts Play just to its left. Hiding Play does not move Delete.
        cell.buttonPlay = inCard.Button("buttonPlay", TextKeys.HomePlay, Icons.Play, ButtonKind.Primary, buttonWidth, Theme.ButtonHeightSmall)
            .Placed(AnchorPreset.BottomRight, new Vector2(buttonWidth, Theme.ButtonHeightSmall), new Vector2(Theme.SpaceL + buttonWidth + Theme.SpaceM, Theme.SpaceL));
        cell.buttonPlay.pointerClick.AddListener(cell.OnPlayClicked);
        cell.buttonDelete.pointerClick.AddListener(cell.OnDeleteClicked);
        return cell;
    });
}
