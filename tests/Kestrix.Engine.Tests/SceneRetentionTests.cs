using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Tests;

/// <summary>A scene load lets go of the old scene at once, whatever it was doing when the load came.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneRetentionTests : EngineTest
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
        });
        Host.Step(2);
        _ = Camera.Active;
        _ = Canvas.Active;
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
        // The next scene is built in the same frame: nothing has stepped since the old one was torn down.
        Host.Load("b", () => new GameObject("next"));
        return new WeakReference(root);
    }
}
