/*
 * Shows the level list as rows of cells and turns a tap on a cell into a game, an ad, a preview or
 * a message. LevelCellView is a whole row and LevelRowCellView a single cell; the row's template
 * builds its cells once, and SetData then rebinds them. A cell's SetData works out from the
 * template and LevelCreator which parts are visible and whether this is the current level, and
 * OnCellClicked later acts on that stored template and flag. Progress made after a binding is
 * therefore drawn only when SetData runs again.
 */
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>One row of the level list: its level cells, left to right.</summary>
public sealed class LevelCellView : Component
{
    public LevelRowCellView[] rowCellViews = Array.Empty<LevelRowCellView>();

    /// <summary>Gives the i-th cell the template at <paramref name="startingIndex"/> + i, or nothing past the end.</summary>
    public void SetData(IReadOnlyList<LevelTemplate> list, int startingIndex)
    {
        var numbers = LevelCollectionController.Instance;
        for (int i = 0; i < rowCellViews.Length; i++)
        {
            // With 3 cells, a list of 7 and a startingIndex of 6, cell 0 gets entry 6, while cells
            // 1 and 2 reach 7 and 8, get null and hide themselves.
            int index = startingIndex + i;
            var cell = rowCellViews[i];
            cell.SetData(index < list.Count ? list[index] : null);
            // The number follows the index in the whole list, not the place in the row. Past the
            // end, or without a controller, the old text is left alone.
            if (index < list.Count && numbers != null) cell.SetNumber(numbers.NumberOf(index));
        }
    }

    /// <summary>A row of <paramref name="cells"/> cells side by side.</summary>
    public static Template<LevelCellView> Template(int cells) => new("level row", parent =>
    {
        var go = GameObject.CreateUi("level row", parent);
        var row = go.AddComponent<LevelCellView>();
        row.rowCellViews = new LevelRowCellView[cells];
        for (int i = 0; i < cells; i++)
        {
            var rt = GameObject.CreateUi("level cell " + i, go.Transform).RectTransform!;
            // Each cell takes an equal share of the row's width.
            rt.AnchorMin = new Vector2(i / (float)cells, 0);
            // The float cast matters: integer division would give 0 for every cell but the last.
            // With 3 cells, cell 1 spans 1/3 to 2/3 of the width.
            rt.AnchorMax = new Vector2((i + 1) / (float)cells, 1);
            // Negative sizes make the cell smaller than its anchored share, which leaves the gaps
            // between neighbours and rows.
            rt.SizeDelta = new Vector2(-2 * Theme.SpaceS, -Theme.SpaceS);
            row.rowCellViews[i] = LevelRowCellView.Build(rt);
        }
        return row;
    });
}

/// <summary>
/// One level of the list: its picture, dark until the level is done, on a background of its kind, with a
/// lock and a video badge as its state asks. A tap plays the current level, plays an available special
/// level for a video, shows a finished level's 3D preview, and otherwise asks the player to play on.
/// </summary>
public sealed class LevelRowCellView : Node
{
    public Node container = null!;
    public UiImage levelImage = null!;
    public Node backgroundNormal = null!;
    public Node backgroundLock = null!;
    public Node backgroundSpecial = null!;
    public Node videoIcon = null!;
    public Node lockIcon = null!;
    /// <summary>The play badge and ring of the current normal level: the one cell a tap starts.</summary>
    public Node playIcon = null!;
    public Text numberText = null!;
    public bool IsCurrentLevel { get; private set; }
    internal LevelTemplate? data;

    public const string SpecialPlacement = "play_special_level";

    public LevelTemplate? Data => data;

    /// <summary>
    /// A null template only hides the cell: data and IsCurrentLevel keep their former values, so
    /// they describe the cell only while it is active.
    /// </summary>
    public void SetData(LevelTemplate? template)
    {
        if (template == null)
        {
            Deactivate();
            return;
        }
        Activate();
        data = template;
        IsCurrentLevel = false;
        levelImage.Sprite = template.levelSprite;
        // The switch below mostly turns parts on, so all of them must go off first; otherwise a
        // rebound cell would keep badges of its former level.
        backgroundNormal.Deactivate();
        backgroundLock.Deactivate();
        backgroundSpecial.Deactivate();
        videoIcon.Deactivate();
        lockIcon.Deactivate();
        playIcon.Deactivate();
        bool done = template.IsUnlocked();
        var materials = MaterialsManager.GetMaterialCollection();
        levelImage.Color = (done ? materials.uiNormal : materials.uiLockWhite).DrawColor;
        switch (template.levelType)
        {
            case LevelType.Special:
                if (!done) videoIcon.Activate();
                backgroundSpecial.Activate();
                // The lock goes away only once the current level is past levelToUnlock: with
                // levelToUnlock 5 it shows at level 5 and is gone at 6. OnCellClicked uses the
                // same strict comparison before offering the video, so keep the two in step.
                if (LevelCreator.CurrentLevel > template.levelToUnlock) break;
                lockIcon.Activate();
                break;
            case LevelType.Normal:
                if (done)
                {
                    backgroundNormal.Activate();
                    break;
                }
                lockIcon.Activate();
                backgroundLock.Activate();
                // The current level is not done yet, so it first gets the locked look; the play
                // badge then replaces the lock, while the locked background stays.
                if (IsCurrentLevelData(template))
                {
                    lockIcon.Deactivate();
                    playIcon.Activate();
                    IsCurrentLevel = true;
                }
                break;
        }
        // Reads the outcome of the switch, so it must come after it. The current level also counts
        // as locked here, because its backgroundLock is active.
        numberText.GetComponent<UiText>()!.Color = backgroundLock.GameObject.ActiveSelf ? Theme.OnColor : Theme.Ink;
    }

    /// <summary>The number under the picture (a cached string: scrolling allocates nothing).</summary>
    public void SetNumber(string number)
    {
        // Compares references, not characters, so the shortcut works when the caller passes the
        // same string instance again; an equal but separate string is simply set once more.
        if (!ReferenceEquals(numberText.parameter, number)) numberText.SetText(number);
    }

    private static bool IsCurrentLevelData(LevelTemplate template)
    {
        var current = LevelCreator.Instance?.GetCurrentLevelData();
        // A match by name is enough, so a different instance of the current level still counts.
        // Without a LevelCreator or a current level, no cell is current.
        return current != null && (ReferenceEquals(current, template) || current.name == template.name);
    }

    /// <summary>
    /// The order of the tests decides the action: unfinished normal levels are settled first, then
    /// anything unlocked opens its preview, then an unfinished special level may offer its video.
    /// Whatever is left, such as a special level not yet reached, gets the playMore message.
    /// </summary>
    public void OnCellClicked()
    {
        var t = data;
        if (t == null) return;
        var ui = UIManager.Instance;
        var messages = MessagesManager.Instance;
        if (t.levelType == LevelType.Normal && !t.IsUnlocked())
        {
            // Uses the flag from the last SetData rather than asking LevelCreator again, so the
            // tap agrees with the play badge on screen.
            if (IsCurrentLevel)
            {
                ui?.collectionScreen.Deactivate();
                LevelCreator.Instance?.StartLevel();
                ui?.gameScreen.Activate();
            }
            else messages?.playMore.ShowMessage();
            return;
        }
        if (t.IsUnlocked())
        {
            ui?.collectionScreen.OnPreviewLevel(t);
            return;
        }
        if (t.levelType == LevelType.Special && t.levelToUnlock < LevelCreator.CurrentLevel)
        {
            var ads = Advertisements.Instance;
            // Leaving here comes before the Show event, so that event is logged only when a video
            // was ready.
            if (!ads.IsRewardedVideoReady())
            {
                messages?.noAdsAvailable.ShowMessage();
                return;
            }
            AnalyticsManager.Instance.RewardedAdEvent(AnalyticsManager.VideoAdAction.Show, SpecialPlacement);
            // The callback uses the captured t, not data, so the level that was tapped starts even
            // if the cell is bound to another template before the ad ends. On failure it returns
            // at once: the list stays open and no reward is logged.
            ads.ShowRewardedAd(this, succeeded =>
            {
                if (!succeeded) return;
                var screens = UIManager.Instance;
                screens?.collectionScreen.Deactivate();
                LevelCreator.Instance?.StartSpecialLevel(t);
                screens?.gameScreen.Activate();
                AnalyticsManager.Instance.RewardedAdEvent(AnalyticsManager.VideoAdAction.RewardReceived, SpecialPlacement);
            });
            return;
        }
        messages?.playMore.ShowMessage();
    }

    /// <summary>
    /// Builds the cell's parts under rt and wires the tap. Each part that SetData switches gets a
    /// Node of its own; their visibility is not set here, so a cell needs a SetData call before it
    /// looks right.
    /// </summary>
    internal static LevelRowCellView Build(RectTransform rt)
    {
        var cell = rt.GameObject.AddComponent<LevelRowCellView>();
        var ui = new GameUi(rt);
        var face = ui.Kit.Node("container");
        face.Stretch();
        var hit = face.GameObject.AddComponent<UiImage>();
        // Fully transparent, this image is there to receive taps over the whole face; the panels
        // and the level picture turn their own RaycastTarget off so as not to take them.
        hit.Color = new Color(0, 0, 0, 0);
        var button = face.GameObject.AddComponent<Foundation.Button>();
        Theme.ApplyPress(button);
        button.pointerClick.AddListener(cell.OnCellClicked);
        cell.container = face.GameObject.AddComponent<Node>();
        var inFace = ui.In(face);
        cell.backgroundNormal = Background(inFace, "backgroundNormal", Theme.Surface, Theme.SurfaceEdge);
        cell.backgroundLock = Background(inFace, "backgroundLock", Theme.Bar, Theme.OnColor.WithAlpha(0.25f));
        cell.backgroundSpecial = Background(inFace, "backgroundSpecial", Theme.Accent, Theme.AccentDark);
        cell.levelImage = inFace.Image("levelImage", null);
        cell.levelImage.RaycastTarget = false;
        // The larger bottom inset keeps the picture clear of the number, which sits in a strip
        // SpaceXL high along the bottom edge.
        cell.levelImage.RectTransform!.Stretch(Theme.SpaceM, Theme.SpaceXL + Theme.SpaceS, Theme.SpaceM, Theme.SpaceM);
        cell.numberText = inFace.Label("numberText", "", Theme.Heading, Theme.Ink, bold: true)
            .Placed(AnchorPreset.StretchBottom, new Vector2(0, Theme.SpaceXL), new Vector2(0, Theme.SpaceXS));
        cell.numberText.GetComponent<UiText>()!.WordWrap = false;
        // A corner radius of half the side makes the square panel a circle; the video and play
        // badges use the same idea.
        var lockBadge = inFace.Panel("lockIcon", Theme.Ink.WithAlpha(0.75f), Theme.IconButtonSize / 2)
            .Placed(AnchorPreset.Center, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(0, Theme.SpaceL));
        lockBadge.RaycastTarget = false;
        inFace.In(lockBadge).Icon("Icon", Icons.Lock, Theme.IconSize, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize, Theme.IconSize));
        cell.lockIcon = lockBadge.GameObject.AddComponent<Node>();
        var video = inFace.Panel("videoIcon", Theme.Secondary, Theme.IconSize / 2)
            .Placed(AnchorPreset.TopRight, new Vector2(Theme.IconSize + Theme.SpaceS, Theme.IconSize + Theme.SpaceS), new Vector2(Theme.SpaceS, Theme.SpaceS));
        video.BorderWidth = Theme.BorderWidth;
        video.BorderColor = Theme.OnColor;
        video.RaycastTarget = false;
        inFace.In(video).Icon("Icon", Icons.Video, Theme.IconSize * 0.6f, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize * 0.6f, Theme.IconSize * 0.6f));
        cell.videoIcon = video.GameObject.AddComponent<Node>();

        // Ring and badge share this parent, so switching playIcon shows or hides both together.
        var play = inFace.Kit.Node("playIcon");
        play.Stretch();
        var ring = inFace.In(play).Panel("Ring", Theme.Primary.WithAlpha(0.22f), Theme.RadiusMedium);
        ring.RectTransform!.Stretch();
        ring.BorderWidth = Theme.BorderWidth * 1.5f;
        ring.BorderColor = Theme.Primary;
        ring.RaycastTarget = false;
        var badge = inFace.In(play).Panel("Badge", Theme.Primary, Theme.IconButtonSize / 2)
            .Placed(AnchorPreset.Center, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(0, Theme.SpaceL));
        badge.BorderWidth = Theme.BorderWidth;
        badge.BorderColor = Theme.OnColor;
        badge.ShadowColor = Theme.Shadow;
        badge.ShadowOffset = new Vector2(0, -6);
        badge.RaycastTarget = false;
        inFace.In(badge).Icon("Icon", Icons.Play, Theme.IconSize, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize, Theme.IconSize));
        cell.playIcon = play.GameObject.AddComponent<Node>();
        return cell;
    }

    /// <summary>
    /// Makes one full-size background with its own Node. The three lie on top of each other, and
    /// SetData activates at most one.
    /// </summary>
    private static Node Background(GameUi ui, string name, Color color, Color edge)
    {
        var panel = ui.Card(name, color, Theme.RadiusMedium);
        panel.RectTransform!.Stretch();
        panel.BorderWidth = Theme.BorderWidth;
        panel.BorderColor = edge;
        panel.RaycastTarget = false;
        return panel.GameObject.AddComponent<Node>();
    }
}
