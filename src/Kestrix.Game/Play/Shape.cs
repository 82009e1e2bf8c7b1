using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Selection;
using Kestrix.Engine.Tweening;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;
using Kestrix.Game.Services;

namespace Kestrix.Game.Play;

/// <summary>
/// One draggable piece. Held, it follows the finger with damping and snaps to the grid over the board; let go,
/// it is accepted on its own cells, rests on wrong ones, or flies back to the tray. Positions are local to the
/// level root, whose x and y scale are equal.
/// </summary>
public partial class Shape : ShapeBehavior
{
    private int _shapeID;
    private Rigidbody? myBody;

    public float gridWidth = 10;
    public float gridHeight = 10;
    public float width;
    public float height;
    public FeedbackPlayer? stayFeedbacks;
    public Vector2 originPosition;
    public Node? blockCombine;
    public Node? rendererCombine;
    public RuntimeMeshCombiner? blockRuntimeCombiner;
    public RuntimeMeshCombiner? rendererRuntimeCombiner;
    public bool IsPlaced;
    public float damping = 10;
    public List<ShapeBlock> shapeBlocks = new();
    public float localScale = -1;

    /// <summary>Level-local depth of a held or wrongly resting shape.</summary>
    public const float HeldZ = -1.05f;
    /// <summary>Level-local depth of a placed shape.</summary>
    public const float PlacedZ = -0.9f;
    /// <summary>World units the shape floats above the finger, beyond half its height.</summary>
    public const float FingerLift = 2.5f;

    public int shapeID
    {
        get => _shapeID;
        set => _shapeID = value;
    }

    public float Damping
    {
        get => damping;
        set => damping = value;
    }

    public Rigidbody? MyBody => myBody ??= GetComponent<Rigidbody>();

    /// <summary>Where a return flight is headed, while one runs (the autoplayer waits for it).</summary>
    public bool IsReturning { get; private set; }

    // Selection -------------------------------------------------------------

    public override void OnSelected(Selectable select)
    {
        if (MyBody != null) MyBody.IsKinematic = true;
        SetColliderTrigger(true);
        stayFeedbacks?.Stop();
        // A shape picked while it still grows into the tray would be pulled back to 0.8 after it is placed;
        // the held shape's own scale step takes over from here.
        StopTweens(false, false);
        SoundManager.Instance?.OnHoldBrick();
        Events.OnShapeSelected(shapeID);
    }

    public override void OnDeselected(Selectable select)
    {
        Events.OnShapeDeselected();
        SetColliderTrigger(false);
        CheckIsRightPosition();
    }

    protected override void Update()
    {
        var sel = selectable;
        if (sel is null || !sel.IsSelected) return;
        if (localScale == -1)
        {
            var lvl = LevelCreator.Instance?.level;
            localScale = lvl != null ? lvl.GetScaleX() : 1f;
        }
        float t = damping < 0 ? 1f : 1f - MathF.Exp(-damping * Time.DeltaTime);
        t = System.Math.Clamp(t, 0f, 1f);

        var finger = sel.SelectingFinger;
        var cam = Camera.Main;
        if (finger != null && cam != null)
        {
            float depth = cam.WorldToScreenPoint(Transform.Position).Z;
            Vector3 w = cam.ScreenToWorldPoint(new Vector3(finger.ScreenPosition, depth));
            // Measured from the level root, wherever the scene put it.
            var root = Transform.Parent?.Position ?? Vector3.Zero;
            var g = GetClosestGridPosition((w.X - root.X) / localScale, (w.Y + height * 0.5f + FingerLift - root.Y) / localScale);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, new Vector3(g.X, g.Y, HeldZ), t);
        }

        Vector3 current = Transform.Forward;
        // A shape lying on its back faces away (-z): the straight blend would stay on that line and never
        // turn it round, so lean it towards the top first.
        if (current.Z < -0.985f) current = Vector3.Normalize(current + new Vector3(0, 0.18f, 0));
        Vector3 forward = Vector3.Lerp(current, Vector3.UnitZ, t);
        Transform.Rotation = LookRotation(forward, Vector3.UnitY);
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, Vector3.One, t);
    }

    /// <summary>A rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/> (left-handed).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(Vector3.UnitZ, z).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitZ, z) : Vector3.UnitX;
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Snaps a level-local target so the shape's box starts a whole number of cells from the grid's left and
    /// top edges; a target off the grid is returned as it is. Halfway values go to the even cell count.
    /// </summary>
    public Vector2 GetClosestGridPosition(float tx, float ty)
    {
        float left = -gridWidth / 2, top = gridHeight / 2, hw = width / 2, hh = height / 2;
        if (tx < left + hw || tx > gridWidth / 2 - hw || ty < hh - top || ty > top - hh) return new Vector2(tx, ty);
        float rx = MathF.Round(MathF.Abs(tx - left) - hw, MidpointRounding.ToEven);
        float ry = MathF.Round(MathF.Abs(ty - top) - hh, MidpointRounding.ToEven);
        return new Vector2(rx + hw - gridWidth / 2, gridHeight / 2 - (ry + hh));
    }

    public void SetColliderTrigger(bool isTrigger)
    {
        for (int i = 0; i < shapeBlocks.Count; i++)
        {
            var c = shapeBlocks[i].BoxCollider;
            if (c != null) c.IsTrigger = isTrigger;
        }
    }

    // Release ---------------------------------------------------------------

    /// <summary>Accepted on its own cells, resting on wrong ones, or back to the tray.</summary>
    public void CheckIsRightPosition()
    {
        var creator = LevelCreator.Instance;
        if (shapeBlocks.Count > 0 && shapeBlocks[0].CheckBelow())
        {
            VibrationManager.Instance?.Haptic(HapticPreset.LightImpact);
            IsPlaced = true;
            SetPosition(originPosition.X, originPosition.Y);
            SetPositionZ(PlacedZ);
            if (selectable != null) selectable.Enabled = false;
            OnPlaced();
            creator?.CheckWin();
            return;
        }
        if (TutorialsManager.PlaceDone && IsOverBoard())
        {
            VibrationManager.Instance?.Haptic(HapticPreset.Failure);
            SoundManager.Instance?.OnFailPlaced();
            SetColliderTrigger(false);
            var p = Transform.LocalPosition;
            var g = GetClosestGridPosition(p.X, p.Y);
            SetPosition(new Vector3(g.X, g.Y, HeldZ));
            stayFeedbacks?.Play();
            return;
        }
        ReturnToTray();
    }

    /// <summary>Every cube of the shape lies over a board cell (a wrong drop rests there on purpose).</summary>
    public bool IsOverBoard()
    {
        for (int i = 0; i < shapeBlocks.Count; i++)
            if (!shapeBlocks[i].HasBelow()) return false;
        return shapeBlocks.Count > 0;
    }

    private void ReturnToTray()
    {
        var creator = LevelCreator.Instance;
        SoundManager.Instance?.OnDropBrick();
        SetColliderTrigger(false);
        var sel = Selectable;
        if (sel != null) sel.Enabled = false;
        if (localScale <= 0) localScale = creator?.level != null ? creator.level.GetScaleX() : 1f;
        Vector3 d = creator != null ? creator.GetNearestDropPosition(Transform.Position) : Vector3.Zero;
        IsReturning = true;
        Sequence(Scale(0.2, 0.8));
        var to = creator != null ? creator.LevelPointOver(d) : new Vector3(d.X, d.Y / localScale, d.Z);
        Sequence(Move(0.3, to).SetEase(Ease.InSine), Complete(LandInTray));
    }

    private void LandInTray()
    {
        IsReturning = false;
        if (selectable != null) selectable.Enabled = true;
        var body = MyBody;
        if (body == null) return;
        body.IsKinematic = false;
        body.AddImpulse(new Vector3(0, 0, 30));
        body.AddTorque(100f * RandomInUnitSphere());
    }

    /// <summary>A uniformly random point inside the unit sphere, from the game's seeded random numbers.</summary>
    public static Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Rng.Value * 2 - 1, Rng.Value * 2 - 1, Rng.Value * 2 - 1);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    // Placement -------------------------------------------------------------

    public void OnPlaced()
    {
        SetColliderTrigger(true);
        SoundManager.Instance?.OnPlaced();
        Sequence(Scale(0.2, 1.05), Scale(0.2, 1), Complete(ShowPlacedLook));
        var creator = LevelCreator.Instance;
        if (creator != null)
        {
            creator.placedBlockNum++;
            TryMiddleInterstitial(creator);
        }
        Events.OnShapePlaced(shapeID);
    }

    private void ShowPlacedLook()
    {
        rendererCombine?.Activate();
        blockCombine?.Deactivate();
        // At rest for good: drawn with the other placed shapes in one call.
        var batch = LevelCreator.Instance?.placedBatch;
        if (batch && rendererRuntimeCombiner != null)
        {
            batch!.Add(rendererRuntimeCombiner.Renderer);
            LevelCreator.Instance!.CoverCells(this);
        }
    }

    private static void TryMiddleInterstitial(LevelCreator creator)
    {
        if (LevelCreator.CurrentLevel < 1) return;
        if (LevelManager.currentLevelMode != LevelMode.Normal) return;
        if (creator.isShowInter) return;
        int shapeCount = creator.levelTemplate?.blockDatas?.Count ?? 0;
        if (creator.placedBlockNum != shapeCount / 3) return;
        if (RemoteConfig.RemoteConfigManager.GetIntValue("enableInterMiddleLevel") != 1) return;
        creator.isShowInter = true;
        if (Ads.Advertisements.Instance.IsInterstitialReady() && Ads.Advertisements.Instance.canShowInterstitial)
            Screens.UIManager.Instance?.ShowLoading(() => Ads.Advertisements.Instance.ShowInterstitial(() => Analytics.AnalyticsManager.Instance.InterstitialAdEvent("middle_level")));
    }

    // Construction ----------------------------------------------------------

    public void CollectChilds()
    {
        for (int i = 0; i < shapeBlocks.Count; i++)
        {
            shapeBlocks[i].shape = this;
            shapeBlocks[i].Transform.SetParent(Transform, true);
        }
    }

    public void CombineMeshs()
    {
        blockRuntimeCombiner = blockCombine?.GetComponent<RuntimeMeshCombiner>();
        rendererRuntimeCombiner = rendererCombine?.GetComponent<RuntimeMeshCombiner>();
        for (int i = 0; i < shapeBlocks.Count; i++)
        {
            var cube = shapeBlocks[i];
            if (cube.block != null) blockRuntimeCombiner?.Targets.Add(cube.block.GameObject);
            if (cube.rendererBlock != null) rendererRuntimeCombiner?.Targets.Add(cube.rendererBlock.GameObject);
        }
        blockRuntimeCombiner?.Combine();
        rendererRuntimeCombiner?.Combine();
        if (rendererCombine != null)
        {
            rendererCombine.Deactivate();
            rendererCombine.SetPositionZ(-0.1);
        }
        var r = blockCombine?.GetComponent<MeshRenderer>();
        if (r != null) r.ReceiveShadows = false;
    }

    // Hint ------------------------------------------------------------------

    /// <summary>Flies the shape home in 0.6 s and places it.</summary>
    public void OnHint(Action? onComplete)
    {
        // A shape hinted while it still grows into the tray would be pulled back to 0.8 on its cells, and one
        // hinted on its way back to the tray would land there after all, knocked off its cells.
        StopTweens(false, false);
        IsReturning = false;
        stayFeedbacks?.Stop();
        var sel = Selectable;
        if (sel != null) sel.Enabled = false;
        if (MyBody != null) MyBody.IsKinematic = true;
        SetColliderTrigger(true);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z - 4);
        IsPlaced = true;
        Sequence(Rotate(0.3, Vector3.Zero, true));
        Sequence(Scale(0.3, 1));
        Sequence(Move(0.3, new Vector3(0, 0, -3)), Complete(() =>
            Sequence(Move(0.3, new Vector3(originPosition.X, originPosition.Y, PlacedZ)), Complete(() =>
            {
                OnPlaced();
                onComplete?.Invoke();
            }))));
    }

    protected override void OnDestroy() => StopTweens(false, false);
}
