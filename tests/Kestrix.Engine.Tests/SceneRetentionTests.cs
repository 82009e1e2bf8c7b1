using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Selection;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests;

/// <summary>A scene load lets go of the old scene at once, whatever it was doing when the load came.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneRetentionTests : SceneTest
{
    private sealed class Ticking : Component
    {
        protected override void Start() => Timers.Start(this, () => { }, 1f, 1f);
    }

    [Theory]
    [InlineData("tween")]   // killed with its target, still listed until the next step
    [InlineData("timer")]   // stopped with its owner, still listed until the next step
    [InlineData("camera")]  // in the sorted camera list
    [InlineData("canvas")]  // in the sorted canvas list
    [InlineData("press")]   // the pointer's last press and hover
    [InlineData("touch")]   // the selector's last raycast hits
    public void TheOldSceneIsCollectableRightAfterTheNextLoad(string holder)
    {
        var old = BuildAndLeave(holder);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, $"the old scene is still reachable through the {holder}");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference BuildAndLeave(string holder)
    {
        GameObject? root = null;
        TouchSelector? selector = null;
        Host.Load("a", () =>
        {
            var canvas = Canvas.Create("canvas");
            root = canvas.GameObject;
            var panel = GameObject.CreateUi("button", canvas.Transform);
            panel.RectTransform!.SizeDelta = new Vector2(400, 200);
            panel.AddComponent<UiImage>();
            panel.AddComponent<UiButton>();
            var thing = new GameObject("thing", canvas.Transform);
            if (holder == "tween") thing.Transform.TweenScale(Vector3.One * 2, 5f);
            if (holder == "timer") thing.AddComponent<Ticking>();
            if (holder == "camera") thing.AddComponent<Camera>();
            if (holder == "touch")
            {
                var cam = new GameObject("cam", canvas.Transform) { Tag = "MainCamera" };
                cam.Transform.Position = new Vector3(0, 0, -20);
                cam.AddComponent<Camera>();
                selector = thing.AddComponent<TouchSelector>();
                thing.Transform.Position = new Vector3(3, 3, 0);
                thing.AddComponent<Selectable>();
                new GameObject("cube", thing.Transform).AddComponent<BoxCollider>();
            }
        });
        Host.Step(2);
        _ = Camera.Active;
        _ = Canvas.Active;
        if (holder == "touch")
        {
            var p = Camera.Main!.WorldToScreenPoint(new Vector3(3, 3, 0));
            Host.Press(new Vector2(p.X, p.Y));
            Host.Step();
            Assert.NotNull(selector!.Held);
            Host.Release(new Vector2(p.X, p.Y));
            Host.Step();
        }
        if (holder == "press")
        {
            var centre = Screen.CanvasToScreen(Vector2.Zero);
            Host.Press(centre);
            Host.Step();
            Host.Release(centre);
            Host.Step();
            Assert.NotNull(UiPointer.HitTest(centre));
        }
        Assert.True(holder != "timer" || Timers.Count == 1);
        selector = null;
        // The next scene is built in the same frame: nothing has stepped since the old one was torn down.
        Host.Load("b", () => new GameObject("next"));
        return new WeakReference(root);
    }
}
