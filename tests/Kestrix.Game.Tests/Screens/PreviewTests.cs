/*
 * Runs the game scene headless through ScreensGame and checks what LevelPreviewController shows,
 * where its camera stands, and what is left once a preview closes or the scene reloads. The usual
 * course is to build the game, wait for the countdown, call the controller, step some frames and
 * then look at the result. The steps matter, because destruction, drawing cameras and reloads are
 * checked after frames have run. SixByEight supplies a small level whose numbers the framing
 * checks rely on, and Previews supplies the controller of the current scene. Singletons, the lists
 * of active cameras and renderers, and the scene events are static state shared with the game
 * code.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Game.Data;
using Kestrix.Game.Play;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;
using static Kestrix.Game.Tests.Play.Levels;

namespace Kestrix.Game.Tests.Screens;

/// <summary>The 3D previews on the real scene: framing, the merged picture, the challenge models, the spring-back and the camera's lifetime.</summary>
[Collection(GameCollection.Name)]
public sealed class PreviewTests
{
    /// <summary>
    /// Draws nothing and reports failure for pixel reads and screenshots; its one effect is to list
    /// the textures handed back, so a test can ask whether a given one was released.
    /// </summary>
    private sealed class ReleaseRecorder : IRenderBackend
    {
        public readonly List<RenderTexture> Released = new();
        public int DrawCalls => 0;
        public void RenderFrame() { }
        public bool ReadPixels(RenderTexture source, out byte[] rgba) { rgba = Array.Empty<byte>(); return false; }
        public bool SaveScreenshot(string path) => false;
        public void ReleaseRenderTexture(RenderTexture rt) => Released.Add(rt);
    }

    /// <summary>A 6-row, 8-column level cut into two shapes.</summary>
    private static LevelTemplate SixByEight()
    {
        // Every row is four R and four B, and the cells are split at column 4, so each shape gets
        // 24 cells. The total of 48 and the larger side of 8 are what the framing test expects.
        var rows = Enumerable.Repeat("RRRRBBBB", 6).ToArray();
        var left = new List<(int, int)>();
        var right = new List<(int, int)>();
        for (int r = 0; r < 6; r++)
            for (int c = 0; c < 8; c++) (c < 4 ? left : right).Add((r, c));
        return Make("six by eight", rows, 90, left.ToArray(), right.ToArray());
    }

    /// <summary>
    /// Reads the singleton afresh at each use, so after a reload it yields the new controller. Keep
    /// a local when the old one is meant. A scene must be loaded, since null is not handled.
    /// </summary>
    private static LevelPreviewController Previews => LevelPreviewController.Instance!;

    /// <summary>
    /// The expected distance is half the size divided by the tangent of half the view angle: for 8
    /// at 60 degrees, 4 / 0.577 = 6.928; for 1 at 90 degrees, 0.5 / 1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(8, 60, 6.928f)]
    [InlineData(1, 90, 0.5f)]
    [InlineData(12, 60, 10.392f)]
    public void TheCameraStandsWhereTheModelFillsTheViewsHeight(float n, float fov, float d) =>
        Assert.Equal(d, LevelPreviewController.FillDistance(n, fov), 3);

    [Fact]
    public void AFinishedLevelIsOneMergedPictureFramedByItsLargerSideAndTheCameraDrawsOnlyWhileShown()
    {
        using var w = new ScreensGame(new[] { SixByEight() });
        w.WaitForCountdown();
        var p = Previews;
        // The controller exists from the start of the scene, but its camera must not be among the
        // drawing ones until a preview is asked for.
        Assert.DoesNotContain(p.previewCamera, Camera.Active);

        p.CreateLevelPreview(SixByEight());
        w.Step();
        Assert.True(p.container.GameObject.ActiveInHierarchy);
        Assert.Contains(p.previewCamera, Camera.Active);
        Assert.Same(p.previewTexture, p.previewCamera.TargetTexture);
        // The level is 8 wide and 6 high, so the larger side gives 6.928, and 5 more units are
        // added. The sign is negative because the camera looks along positive Z.
        Assert.Equal(-(6.928f + 5f), p.previewCamera.Transform.LocalPosition.Z, 2);
        // One renderer draws the picture, on the preview layer; the 48 cubes stay hidden.
        int preview = Layers.NameToLayer("Preview");
        // Goes through the active renderers of the whole scene, not just the preview's children,
        // so a stray cube left drawing on this layer would make the count two or more.
        var drawn = MeshRenderer.Active.Where(r => r.GameObject.Layer == preview).ToList();
        Assert.Single(drawn);
        // Inactive objects must be included in the search, or the hidden cubes would not be found
        // and the count would be 0 instead of 6 x 8 = 48.
        Assert.Equal(48, p.level!.GameObject.GetComponentsInChildren<ShapeBlock>(includeInactive: true).Count(b => !b.GameObject.ActiveSelf));
        // Centred on the root: the picture spans -4..4 across and -3..3 up.
        var (min, max) = drawn[0].WorldBounds;
        // The bounds are in world space, so the root's position is taken off before the middle is
        // compared with zero.
        var centre = (min + max) / 2 - p.rootTransform.Transform.Position;
        Assert.InRange(centre.X, -0.1f, 0.1f);
        Assert.InRange(centre.Y, -0.1f, 0.1f);
        // The main camera must leave the preview layer out, or the picture would also appear in
        // the game's own view. A mask of -1 has every layer's bit set, so it is ruled out as well.
        Assert.False(Camera.Main!.CullingMask == -1 || (Camera.Main.CullingMask & (1 << preview)) != 0);

        // Plants a material in the level creator's dictionary, so that finding it empty below
        // shows that closing the preview clears it, and not merely that nothing was ever added.
        w.Creator.materialsDict[Color.White] = new Material("left over");
        p.Hide();
        w.Step();
        Assert.False(p.container.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(p.previewCamera, Camera.Active);
        Assert.Empty(w.Creator.materialsDict);
    }

    [Fact]
    public void AChallengePreviewReplacesALevelPreviewAndShowsTheWholeModel()
    {
        using var w = new ScreensGame(new[] { SixByEight() });
        w.WaitForCountdown();
        var p = Previews;
        var challenges = LevelStorage.GetChallengeCollection().challengeDatas;
        Assert.Equal(challenges.Count, p.challengePreviews.Count);
        // There is one model per challenge, built beforehand and switched off; showing a challenge
        // switches one of them on.
        Assert.All(p.challengePreviews, m => Assert.False(m.GameObject.ActiveSelf));

        p.CreateLevelPreview(SixByEight());
        // Held in a local because the controller drops its own reference when the challenge takes
        // over, and the destroyed flag is read after that.
        var old = p.level!;
        var castle = challenges[0];
        p.ShowChallengePrevew(castle);
        w.Step();
        Assert.True(old.GameObject.IsDestroyed);
        Assert.Null(p.level);
        // Single throws when no model or more than one is active, so this line also proves that
        // the others stayed hidden.
        var model = p.challengePreviews.Single(m => m.GameObject.ActiveSelf);
        Assert.Same(castle, model.challengeData);
        Assert.All(model.parts, part => Assert.True(part.GameObject.ActiveSelf));
        // Same rule as for a level, with the height from the challenge's preview template as the
        // size: the fill distance at 60 degrees plus 5.
        Assert.Equal(-(LevelPreviewController.FillDistance(castle.challengePreviewTemplate.height, 60) + 5), p.previewCamera.Transform.LocalPosition.Z, 3);
        // Inactive children are checked too, since a part on another layer would be missing from
        // the preview camera's picture as soon as it was switched on.
        Assert.All(model.GameObject.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(Layers.NameToLayer("Preview"), t.GameObject.Layer));

        p.HideAllChallengePreviews();
        Assert.All(p.challengePreviews, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.False(p.container.GameObject.ActiveSelf);

        // A challenge without a model: an empty stage.
        p.ShowChallengePrevew(new ChallengeData { name = "unknown" });
        // The stage opens although no model carries this name, and the previous challenge's model
        // must not reappear on it.
        Assert.True(p.container.GameObject.ActiveSelf);
        Assert.All(p.challengePreviews, m => Assert.False(m.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The chapter number equals the count of finished parts: with 0 nothing stands yet and part 0
    /// is the new one; with 2, parts 0 and 1 stand and part 2 is new.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheStageAnimationShowsFinishedPartsAtOnceAndGrowsTheNewOneAfterHalfASecond(int chapter)
    {
        using var w = new ScreensGame(new[] { SixByEight() });
        w.WaitForCountdown();
        var model = ChallengePreview.Create(LevelStorage.GetChallengeCollection().challengeDatas[2], null);
        // The last check reads the part after the new one, which is index 3 for chapter 2, so at
        // least four parts are needed.
        Assert.True(model.parts.Count > 3);
        model.PlayCurrentStageAnim(chapter);
        for (int i = 0; i < model.parts.Count; i++) Assert.Equal(i < chapter, model.parts[i].GameObject.ActiveSelf);
        var grown = model.parts[chapter];
        // The new part already has its starting scale of 3 while it is still hidden, so it cannot
        // appear at full size for a frame first.
        Assert.Equal(3f, grown.GetScaleX());
        // The checks fall at 0.45 s, still hidden; at 0.55 s, visible and still larger than 1.5;
        // and at 1.45 s, settled. The part comes in by shrinking from 3 to 1.
        w.Seconds(0.45f);
        Assert.False(grown.GameObject.ActiveSelf);
        w.Seconds(0.1f);
        Assert.True(grown.GameObject.ActiveSelf);
        Assert.True(grown.GetScaleX() > 1.5f);
        w.Seconds(0.9f);
        Assert.Equal(1f, grown.GetScaleX(), 3);
        Assert.False(model.parts[chapter + 1].GameObject.ActiveSelf);
    }

    [Fact]
    public void ReleasedAfterATurnTheModelSpringsBackAQuarterOfTheWayEachFrame()
    {
        using var w = new ScreensGame(new[] { SixByEight() });
        w.WaitForCountdown();
        var p = Previews;
        p.CreateLevelPreview(SixByEight());
        w.Step();
        var pivot = p.pivot;
        Assert.Equal(0, pivot.PitchYaw.Yaw);
        // Between finger down and finger up the pivot counts as held. The yaw is set directly in
        // place of a drag, and five frames must leave it alone.
        pivot.OnFingerDown();
        pivot.PitchYaw.Yaw = 90;
        w.Step(5);
        Assert.Equal(90, pivot.PitchYaw.Yaw); // held: no spring
        pivot.OnFingerUp();
        var yaws = new List<float>();
        // Each frame keeps three quarters of the angle: 90, 67.5, 50.6 and so on. After 16 frames
        // 90 x 0.75^16 is about 0.9, just inside the limit of 1; after 15 it would still be 1.2.
        for (int i = 0; i < 16; i++)
        {
            w.Step();
            yaws.Add(pivot.PitchYaw.Yaw);
        }
        Assert.Equal(67.5f, yaws[0], 1);
        Assert.Equal(50.6f, yaws[1], 1);
        Assert.InRange(yaws[^1], 0, 1f);
        // The camera turned with the pivot and is back in front of the model.
        Assert.InRange(Vector3.Dot(p.previewCamera.Transform.Forward, Vector3.UnitZ), 0.9998f, 1.0001f);
    }

    [Fact]
    public void TheRenderTextureIsReleasedWithItsControllerAtTheNextLoad()
    {
        using var w = new ScreensGame(new[] { SixByEight() });
        w.WaitForCountdown();
        // Must be read before the reload, because afterwards Previews returns the new controller
        // with a texture of its own.
        var texture = Previews.previewTexture;
        var recorder = new ReleaseRecorder();
        // Put in place once the scene is running, so the recorder sees only what is released from
        // here on, with the reload's releases among them.
        Renderer.Backend = recorder;
        SceneManager.ReloadScene();
        w.Step(2);
        Assert.Contains(texture, recorder.Released);
        Assert.NotSame(texture, Previews.previewTexture);
    }

    /// <summary>Weak handles on the scene's previews, its merged picture and the other scene singletons; made out of line so no local keeps them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Dictionary<string, WeakReference> LookAtAPreviewAndBack(ScreensGame w)
    {
        w.Step();
        w.Ui.homeScreen.OnCollectionButtonClicked();
        w.Step(2);
        w.Ui.collectionScreen.OnPreviewLevel(LevelStorage.GetMainCollection().levelTemplates[0]);
        w.Step(2);
        // Holds names and weak references only, so the caller can keep the dictionary without
        // keeping any of these objects alive.
        var held = new Dictionary<string, WeakReference>
        {
            ["preview controller"] = new(Previews),
            ["merged picture"] = new(Previews.level!.combiner!.Renderer.Mesh),
            ["tutorials"] = new(Kestrix.Game.Services.TutorialsManager.Instance),
            ["level run"] = new(LevelCreator.Instance),
            ["screens"] = new(UIManager.Instance),
        };
        // Leaves by the preview's own back button, so the later check concerns a preview that was
        // already closed when the scene went.
        w.Ui.collectionScreen.OnPreviewBackButtonClicked();
        w.Step(2);
        return held;
    }

    [Fact]
    public void NothingOfTheOldSceneIsAliveWhenItsUnloadIsReported()
    {
        // The soak's counts are taken at the unload: a singleton left pointing at its destroyed component kept
        // the whole old scene, with the last preview's mesh, alive through that report.
        using var w = new ScreensGame(currentLevel: 3, forcePlay: false);
        var held = LookAtAPreviewAndBack(w);
        var alive = new List<string>();
        // Runs inside the unload event, which is the moment under test; looking after the reload
        // would miss objects that were freed late.
        void AtUnload()
        {
            // The first collection finds the unreachable objects, the wait lets their finalizers
            // finish, and the second collection frees what those finalizers still held.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            alive.AddRange(held.Where(h => h.Value.IsAlive).Select(h => h.Key));
            // Looks at each concrete class in the game's assembly that derives directly from the
            // generic Singleton, and reads its static Instance by reflection, so a newly added
            // singleton is covered without being listed here.
            foreach (var t in typeof(LevelCreator).Assembly.GetTypes())
            {
                if (t.IsAbstract || t.BaseType is not { IsGenericType: true } b || b.GetGenericTypeDefinition() != typeof(Kestrix.Game.Foundation.Singleton<>)) continue;
                // The pattern tests the actual reference. An equality check against null would not
                // do, since the engine's components compare equal to null once destroyed.
                if (b.GetProperty("Instance")!.GetValue(null) is Component { IsDestroyed: true }) alive.Add(t.Name + ".Instance");
            }
        }
        // The event is static, so the handler comes off in the finally block; otherwise it would
        // run again at other tests' unloads.
        SceneManager.SceneUnloaded += AtUnload;
        try
        {
            int loads = SceneManager.LoadCount;
            w.Ui.ReloadGame();
            w.WaitForReload(loads);
        }
        finally { SceneManager.SceneUnloaded -= AtUnload; }
        Assert.Empty(alive);
    }

    [Fact]
    public void AChallengeWinViewGrowsTheModelWhereTheBoardWas()
    {
        // The navigation callback runs while the game boots and chooses the challenge before the
        // scene starts; the stored chapter of 1 is written earlier still, so one part counts as
        // finished.
        using var w = new ScreensGame(navigation: () =>
        {
            LevelManager.currentLevelMode = LevelMode.Challenge;
            LevelManager.currentChallengeData = LevelStorage.GetChallengeCollection().challengeDatas[0];
            LevelManager.challengeTime = 90;
        }, prefs: () => StoredKeys.ChallengeCurrentChapter("castle").Value = 1);
        w.WaitForCountdown();
        var c = w.Creator;
        // Taken before the win, as the place the model is expected to take over from the board.
        var board = c.level!.Transform.Position;
        // Solves the board by hinting every shape, each with the win check as its callback.
        foreach (var s in c.shapes) s.OnHint(c.CheckWin);
        Assert.True(w.Host.RunUntil(() => c.challengePreview != null, 600), "no model in the win view");
        var model = c.challengePreview!;
        Assert.Equal(LevelManager.currentChallengeData!.name, model.challengeData!.name);
        Assert.Equal(board, model.Transform.Position);
        Assert.False(c.level.GameObject.ActiveSelf);
        int chapter = LevelManager.currentChallengeData.CurrentChapter;
        Assert.Equal(1, chapter);
        Assert.True(model.parts[0].GameObject.ActiveSelf);
        Assert.False(model.parts[1].GameObject.ActiveSelf);
        // Longer than the half second for which the stage animation keeps the new part hidden.
        w.Seconds(0.6f);
        Assert.True(model.parts[1].GameObject.ActiveSelf);
        Assert.Equal(Layers.Default, model.parts[1].GameObject.Layer); // drawn by the game's camera
    }

    [Fact]
    public void ALevelPreviewCarriesTheColourGlyphsOnlyWhileTheyAreSwitchedOn()
    {
        using var w = new ScreensGame(new[] { SixByEight() });
        w.WaitForCountdown();
        var p = Previews;
        p.CreateLevelPreview(SixByEight());
        // The plain picture's vertex count is the baseline; as a number it stays put when the
        // second preview replaces the mesh.
        int plain = p.level!.combiner!.Renderer.Mesh!.VertexCount;
        // The preview is created again after the switch, because the glyphs are merged in while
        // the picture is built.
        ColourSymbols.Set(true);
        p.CreateLevelPreview(SixByEight());
        w.Step();
        var marked = p.level!.combiner!;
        Assert.True(marked.Renderer.Mesh!.VertexCount > plain, "the glyphs join the merged picture");
        // One glyph per cell, summed over the level's blocks: 48 for this level.
        Assert.Equal(SixByEight().blockDatas.Sum(b => b.blockPositions.Count), marked.Decals.Count);
    }
}
