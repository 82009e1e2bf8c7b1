using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;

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
        if (data != null) MyLevelsController.Play(data.Level);
    }

    public void OnDeleteClicked()
    {
        if (data != null) UIManager.Instance?.popupDeleteLevel.Show(data.Level);
    }

    public static Template<MyLevelCellView> Template() => new("my level cell", parent =>
    {
        var (cell, _, inCard) = ListScreenLayout.CellCard<MyLevelCellView>(parent, "my level cell");
        (_, cell.levelImage) = ListScreenLayout.CellPicture(inCard, "levelImage", Theme.MyLevelPictureSize);
        cell.levelImage.PreserveAspect = true;

        // Placed, not flowed: picture on the left, name and figures beside it, the two buttons under them on the right.
        float textLeft = Theme.MyLevelPictureSize + 2 * Theme.SpaceM;
        const float buttonWidth = Theme.MyLevelButtonWidth, textWidth = Theme.MyLevelTextWidth;
        cell.nameText = inCard.Label("nameText", "", Theme.Heading, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft)
            .Placed(AnchorPreset.TopLeft, new Vector2(textWidth, Theme.MyLevelNameHeight), new Vector2(textLeft, Theme.SpaceM));
        cell.detailText = inCard.Label("detailText", "", Theme.Caption, Theme.InkSoft, alignment: TextAnchor.MiddleLeft)
            .Placed(AnchorPreset.TopLeft, new Vector2(textWidth, Theme.MyLevelDetailHeight), new Vector2(textLeft, Theme.SpaceM + Theme.MyLevelDetailTop));
        cell.buttonDelete = inCard.Button("buttonDelete", TextKeys.Delete, null, ButtonKind.Neutral, buttonWidth, Theme.ButtonHeightSmall)
            .Placed(AnchorPreset.BottomRight, new Vector2(buttonWidth, Theme.ButtonHeightSmall), new Vector2(Theme.SpaceL, Theme.SpaceL));
        cell.buttonPlay = inCard.Button("buttonPlay", TextKeys.HomePlay, Icons.Play, ButtonKind.Primary, buttonWidth, Theme.ButtonHeightSmall)
            .Placed(AnchorPreset.BottomRight, new Vector2(buttonWidth, Theme.ButtonHeightSmall), new Vector2(Theme.SpaceL + buttonWidth + Theme.SpaceM, Theme.SpaceL));
        cell.buttonPlay.pointerClick.AddListener(cell.OnPlayClicked);
        cell.buttonDelete.pointerClick.AddListener(cell.OnDeleteClicked);
        return cell;
    });
}
