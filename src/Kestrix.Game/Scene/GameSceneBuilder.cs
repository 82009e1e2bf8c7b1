using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Scene;

/// <summary>Builds the game scene: what an editor would have authored, wired in code.</summary>
public static class GameSceneBuilder
{
    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10;
        camGo.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -20);
        Canvas.Create("Canvas");
    }
}
