using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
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
        if (data != null) UIManager.instance?.popupDeleteLevel.Show(data.Level);
    }

    public static Template<MyLevelCellView> Template() => new("my level cell", parent =>
    {
        var go = GameObject.CreateUi("my level cell", parent);
        var cell = go.AddComponent<MyLevelCellView>();
        var ui = new GameUi(go.Transform);
        var card = ui.Card("card", Theme.Surface, Theme.RadiusLarge);
        card.RectTransform!.Stretch(Theme.SpaceS, Theme.SpaceS, Theme.SpaceS, Theme.SpaceS);
        var inCard = ui.In(card);
        const float picture = 240;
        var frame = inCard.Panel("frame", Theme.SurfaceAlt, Theme.RadiusMedium)
            .Placed(AnchorPreset.Left, new Vector2(picture, picture), new Vector2(Theme.SpaceM, 0));
        frame.RaycastTarget = false;
        cell.levelImage = inCard.In(frame).Image("levelImage", null);
        cell.levelImage.PreserveAspect = true;
        cell.levelImage.RaycastTarget = false;
        cell.levelImage.RectTransform!.Stretch(Theme.SpaceS, Theme.SpaceS, Theme.SpaceS, Theme.SpaceS);

        float textLeft = picture + 2 * Theme.SpaceM;
        var column = inCard.Column("text", Theme.SpaceS, new Padding(0), TextAnchor.MiddleLeft);
        column.RectTransform!.Stretch(textLeft, Theme.SpaceL, Theme.SpaceL, Theme.SpaceL);
        var inColumn = inCard.In(column);
        cell.nameText = inColumn.Label("nameText", "", Theme.Heading, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        cell.detailText = inColumn.Label("detailText", "", Theme.Caption, Theme.InkSoft, alignment: TextAnchor.MiddleLeft);
        var row = inColumn.In(inColumn.Row("buttons", Theme.SpaceM, alignment: TextAnchor.MiddleLeft).Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip));
        cell.buttonPlay = row.Button("buttonPlay", "Play", Icons.Play, ButtonKind.Primary, 260, Theme.ButtonHeightSmall);
        cell.buttonDelete = row.Button("buttonDelete", "Delete", null, ButtonKind.Neutral, 260, Theme.ButtonHeightSmall);
        cell.buttonPlay.pointerClick.AddListener(cell.OnPlayClicked);
        cell.buttonDelete.pointerClick.AddListener(cell.OnDeleteClicked);
        return cell;
    });
}
