using System.Globalization;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>
/// One node of the progress strip: a level of the block (to play, next, or won), a special level that opens
/// along it, or the challenge that opens at its end. Exactly one of its looks is shown.
/// </summary>
public sealed class LevelProgressNode : Node
{
    public enum LevelNodeType
    {
        Normal = 0,
        Special = 1,
        Challenge = 2,
    }

    public LevelNodeType type;
    public Node grey = null!;
    public Node? current;
    public Node complete = null!;
    public LevelTemplate? levelData;
    public ChallengeData? challengeData;
    /// <summary>The challenge node's look while the challenge can be played (open, not yet complete).</summary>
    public Node? open;

    /// <summary>The 1-based level number on a normal node's looks.</summary>
    public readonly List<Foundation.Text> numberTexts = new();
    /// <summary>The challenge's picture on the challenge node.</summary>
    public UiImage? picture;

    public const float NormalSize = 124, CurrentSize = 150, SpecialSize = 96, ChallengeSize = 156;
    public const float Spacing = Theme.SpaceS;
    public static readonly Color LineColor = Theme.SurfaceEdge.WithAlpha(0.85f);
    /// <summary>A strip on its plate wider than this is shrunk to fit its screen.</summary>
    public const float MaxStripWidth = 1020;

    public void SetData(LevelTemplate levelData)
    {
        this.levelData = levelData;
        grey.Deactivate();
        current?.Deactivate();
        complete.Deactivate();
        switch (type)
        {
            case LevelNodeType.Normal:
                var winShown = UIManager.Instance is { } ui && ui.winScreen.GameObject.ActiveSelf;
                if (!winShown && current != null && ReferenceEquals(levelData, LevelCreator.Instance?.GetCurrentLevelData())) current.Activate();
                else if (levelData.IsUnlocked()) complete.Activate();
                else grey.Activate();
                break;
            case LevelNodeType.Special:
                if (levelData.IsUnlocked()) complete.Activate();
                else grey.Activate();
                break;
        }
    }

    public void SetData(ChallengeData challengeData)
    {
        complete.Deactivate();
        grey.Deactivate();
        open?.Deactivate();
        this.challengeData = challengeData;
        if (picture != null) picture.Sprite = challengeData.challengeSprite;
        if (type != LevelNodeType.Challenge) return;
        if (challengeData.IsComplete) complete.Activate();
        else ShowLockOrOpen();
    }

    /// <summary>
    /// A challenge not yet complete shows its padlock until it opens, then that it can be played. The win
    /// screen builds its strip before the win moves the stored level on, so the node follows the level.
    /// </summary>
    protected override void Update()
    {
        if (type == LevelNodeType.Challenge && challengeData != null && !complete.GameObject.ActiveSelf) ShowLockOrOpen();
    }

    private void ShowLockOrOpen()
    {
        bool available = challengeData!.IsAvailable && open != null;
        if (grey.GameObject.ActiveSelf == available) grey.GameObject.SetActive(!available);
        if (open != null && open.GameObject.ActiveSelf != available) open.GameObject.SetActive(available);
    }

    public void SetNumber(int number)
    {
        string s = number.ToString(CultureInfo.InvariantCulture);
        foreach (var t in numberTexts)
        {
            t.SetText(s);
            // Three digits fill the disc; a longer number is set smaller, so it never runs into the next node.
            if (t.GetComponent<UiText>() is { } label)
            {
                if (_numberSize == 0) _numberSize = label.FontSize;
                label.FontSize = _numberSize * Math.Min(1f, 3f / s.Length);
            }
        }
    }

    private float _numberSize;

    /// <summary>Opens the level list at this special level; only while the home screen is up.</summary>
    public void OnSpecialClicked()
    {
        var ui = UIManager.Instance;
        if (type != LevelNodeType.Special || ui == null || !ui.homeScreen.GameObject.ActiveInHierarchy) return;
        int idx = levelData == null ? -1 : LevelStorage.GetMainCollection().levelTemplates.IndexOf(levelData);
        ui.homeScreen.OnCollectionButtonClicked();
        Log.Info("index_" + idx.ToString(CultureInfo.InvariantCulture));
        ui.collectionScreen.JumpToRow(idx / Collection.CellsPerRow, Collection.JumpSeconds);
    }

    // The strip ------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="parent"/> with the strip of stored level <paramref name="currentLevel"/>: the five
    /// levels of its block, each followed by the special level its win opens, then the challenge the block's
    /// end opens. A special level opened by the block's last level belongs to no strip.
    /// </summary>
    public static void CreateStrip(Transform parent, Template<LevelProgressNode> normal, Template<LevelProgressNode> special,
        Template<LevelProgressNode> challenge, int currentLevel)
    {
        // Integer division drops the remainder: currentLevel 7 gives 7 / 5 * 5 = 5, so the strip
        // covers stored levels 5 to 9, which the nodes show as 6 to 10.
        int a = currentLevel / 5 * 5;
        var sequence = LevelCreator.levelCollection;
        // Without levels the row stays as it was, with no nodes added and its plate's scale
        // untouched.
        if (sequence == null || sequence.levelTemplates.Count == 0) return;
        var specials = new List<LevelTemplate>();
        // With a = 5 the upper bound lets levelToUnlock reach 8, so a special level tied to stored
        // level 9 drops out here.
        foreach (var t in LevelStorage.GetSpecialLevelCollection().levelTemplates)
            if (t.levelToUnlock + 1 >= a && t.levelToUnlock + 1 <= a + 4) specials.Add(t);
        ChallengeData? found = null;
        // A block's challenge is keyed to the first stored level after it: with a = 5 this looks
        // for levelToUnlock 10. The first match is taken.
        foreach (var c in LevelStorage.GetChallengeCollection().challengeDatas)
            if (c.levelToUnlock == a + 5)
            {
                found = c;
                break;
            }
        // Nodes are added in the order they appear in the row. Nothing here removes older nodes,
        // so a caller that refills a row has to empty it first, or FitStrip measures both sets.
        for (int idx = 0; idx < 5; idx++)
        {
            var node = normal.Instantiate(parent);
            node.SetNumber(a + idx + 1);
            node.SetData(sequence.GetLevelTemplate(a + idx));
            // Find returns the first match or null, so one level is followed by at most one
            // special node.
            var s = specials.Find(t => t.levelToUnlock == a + idx);
            if (s != null) special.Instantiate(parent).SetData(s);
        }
        if (found != null) challenge.Instantiate(parent).SetData(found);
        FitStrip(parent);
    }

    /// <summary>Shrinks the plate the strip sits on when the strip would not fit across the screen.</summary>
    private static void FitStrip(Transform parent)
    {
        float width = 0;
        int nodes = 0;
        // Children without a LevelProgressNode, such as the joining line, add no width. Normal
        // nodes count at CurrentSize because their root has that size whichever look is on.
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.GetComponent<LevelProgressNode>() is { } n)
            {
                width += n.type switch { LevelNodeType.Special => SpecialSize, LevelNodeType.Challenge => ChallengeSize, _ => CurrentSize };
                nodes++;
            }
        // Adds one gap fewer than there are nodes, plus the plate's padding on both sides.
        // Math.Max keeps an empty row from getting a negative gap.
        width += Spacing * Math.Max(0, nodes - 1) + 2 * Theme.SpaceL;
        // A width of 1200 gives 1020 / 1200 = 0.85. A strip that fits gets exactly 1, which also
        // undoes the shrinking left by an earlier, wider strip.
        float scale = width > MaxStripWidth ? MaxStripWidth / width : 1;
        var plate = parent.Parent ?? parent;
        plate.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>A dark rounded plate, as big as what it holds, that lays its children out in a column or a row.</summary>
    public static (UiImage Plate, GameUi Inside) Plate(GameUi ui, string name, bool column, float spacing = Theme.SpaceS)
    {
        var plate = ui.Card(name, Theme.Bar, Theme.RadiusLarge);
        plate.RaycastTarget = false;
        LinearLayout layout = column ? plate.GameObject.AddComponent<VerticalLayout>() : plate.GameObject.AddComponent<HorizontalLayout>();
        layout.Padding = new Padding(Theme.SpaceL, Theme.SpaceM);
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.FitWidth = true;
        layout.FitHeight = true;
        return (plate, ui.In(plate));
    }

    /// <summary>The row the nodes go into, over the line that joins them.</summary>
    public static HorizontalLayout BuildStripParent(GameUi ui, string name = "progressParent")
    {
        var row = ui.Row(name, Spacing, alignment: TextAnchor.MiddleCenter);
        row.FitWidth = true;
        row.FitHeight = true;
        // Lighter than the plate under it, so the nodes read as steps of one road.
        var line = ui.In(row).Panel("Line", LineColor, 8);
        line.RaycastTarget = false;
        var rt = line.RectTransform!;
        rt.Place(AnchorPreset.StretchHorizontal, new Vector2(0, 16), new Vector2(NormalSize / 2, 0));
        line.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        return row;
    }

    // Templates ------------------------------------------------------------------

    public static Template<LevelProgressNode> NormalTemplate() => new("normal node", parent =>
    {
        // The root takes CurrentSize although two of the discs are smaller, so changing the look
        // never moves the neighbours in the row.
        var (node, ui) = Root(parent, "NormalNode", LevelNodeType.Normal, CurrentSize);
        node.grey = Disc(ui, node, "grey", NormalSize, Theme.SurfaceAlt, Theme.SurfaceEdge, Theme.InkSoft, null);
        node.current = Disc(ui, node, "current", CurrentSize, Theme.Accent, Theme.OnColor, Theme.OnColor, null);
        node.complete = Disc(ui, node, "complete", NormalSize, Theme.Primary, Theme.OnColor, Theme.OnColor, Icons.Check);
        return node;
    });

    public static Template<LevelProgressNode> SpecialTemplate() => new("special node", parent =>
    {
        var (node, ui) = Root(parent, "SpecialNode", LevelNodeType.Special, SpecialSize);
        node.grey = Disc(ui, node, "grey", SpecialSize, Theme.SurfaceAlt, Theme.AccentDark, Theme.AccentDark, Icons.Star);
        node.complete = Disc(ui, node, "complete", SpecialSize, Theme.Accent, Theme.OnColor, Theme.OnColor, Icons.Star);
        var button = node.GameObject.AddComponent<Foundation.Button>();
        Theme.ApplyPress(button);
        // The listener is bound to this node, so each instance opens the list at its own level.
        button.pointerClick.AddListener(node.OnSpecialClicked);
        return node;
    });

    public static Template<LevelProgressNode> ChallengeTemplate() => new("challenge node", parent =>
    {
        var (node, ui) = Root(parent, "ChallengeNode", LevelNodeType.Challenge, ChallengeSize);
        var card = ui.Card("Card", Theme.Surface, Theme.RadiusMedium).Placed(AnchorPreset.Stretch);
        card.BorderWidth = Theme.BorderWidth;
        card.BorderColor = Theme.Secondary;
        card.RaycastTarget = false;
        var inCard = ui.In(card);
        node.picture = inCard.Image("picture", null);
        node.picture.RectTransform!.Place(AnchorPreset.Stretch, Vector2.Zero, new Vector2(Theme.SpaceS, Theme.SpaceS));
        node.picture.RaycastTarget = false;

        var grey = inCard.Panel("grey", Theme.Dim, Theme.RadiusMedium).Placed(AnchorPreset.Stretch);
        grey.RaycastTarget = false;
        ui.In(grey).Icon("Lock", Icons.Lock, Theme.IconSize, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize, Theme.IconSize));
        node.grey = grey.GameObject.AddComponent<Node>();

        var badge = inCard.Panel("complete", Theme.Primary, Theme.IconSize / 2)
            .Placed(AnchorPreset.TopRight, new Vector2(Theme.IconSize, Theme.IconSize), new Vector2(-Theme.SpaceS, -Theme.SpaceS));
        badge.BorderWidth = Theme.BorderWidth;
        badge.BorderColor = Theme.OnColor;
        badge.RaycastTarget = false;
        ui.In(badge).Icon("Check", Icons.Check, Theme.IconSize * 0.6f, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize * 0.6f, Theme.IconSize * 0.6f));
        node.complete = badge.GameObject.AddComponent<Node>();

        var open = inCard.Panel("open", Theme.Primary, Theme.IconSize * 0.6f)
            .Placed(AnchorPreset.Center, new Vector2(Theme.IconSize * 1.2f, Theme.IconSize * 1.2f));
        open.BorderWidth = Theme.BorderWidth;
        open.BorderColor = Theme.OnColor;
        open.ShadowColor = Theme.Shadow;
        open.ShadowOffset = new Vector2(0, -6);
        open.RaycastTarget = false;
        ui.In(open).Icon("Play", Icons.Play, Theme.IconSize * 0.7f, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize * 0.7f, Theme.IconSize * 0.7f));
        node.open = open.GameObject.AddComponent<Node>();
        node.open.GameObject.SetActive(false);
        return node;
    });

    /// <summary>
    /// Makes the square, empty node that each template starts from, and a GameUi that builds inside
    /// it.
    /// </summary>
    private static (LevelProgressNode Node, GameUi Ui) Root(Transform? parent, string name, LevelNodeType type, float size)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.Sized(size, size);
        var node = go.AddComponent<LevelProgressNode>();
        node.type = type;
        return (node, new GameUi(go.Transform));
    }

    /// <summary>A round look of a node: a disc with a ring, and the level number or an icon in it.</summary>
    private static Node Disc(GameUi ui, LevelProgressNode node, string name, float size, Color face, Color ring, Color ink, string? icon)
    {
        // A corner radius of half the size turns the square panel into a circle.
        var disc = ui.Panel(name, face, size / 2).Placed(AnchorPreset.Center, new Vector2(size, size));
        disc.BorderWidth = Theme.BorderWidth;
        disc.BorderColor = ring;
        disc.ShadowColor = Theme.Shadow;
        disc.ShadowOffset = new Vector2(0, -6);
        disc.ShadowSoftness = 1;
        var inside = ui.In(disc);
        if (icon != null)
        {
            float iconSize = size * 0.5f;
            inside.Icon("Icon", icon, iconSize, ink).Placed(AnchorPreset.Center, new Vector2(iconSize, iconSize));
        }
        else
        {
            var number = inside.Label("Number", "", size * 0.42f, ink, bold: true);
            number.RectTransform!.Stretch();
            number.GetComponent<UiText>()!.WordWrap = false;
            // Registered so that SetNumber can reach it; the label stays blank until then.
            node.numberTexts.Add(number);
        }
        return disc.GameObject.AddComponent<Node>();
    }
}
