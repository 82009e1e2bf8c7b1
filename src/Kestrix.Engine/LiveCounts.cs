using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;

namespace Kestrix.Engine;

/// <summary>
/// What the engine holds alive at one moment; taken between scenes, it shows what a reload leaks.
/// <see cref="Cached"/> counts assets and shared render objects kept on purpose: first use of one may add
/// GPU meshes or textures that then stay; <see cref="KeptMeshes"/> and <see cref="KeptTextures"/> are those
/// of <see cref="Meshes"/> and <see cref="Textures"/> that belong to kept assets (see <see cref="Rendering.GpuCounts"/>).
/// </summary>
public readonly record struct LiveCounts(int GameObjects, int Components, int Tweens, int Timers, int Routines, int Bodies, int Meshes, int Textures, int Cached, int KeptMeshes = 0, int KeptTextures = 0)
{
    public static LiveCounts Take()
    {
        int objects = 0, components = 0;
        var roots = Lifecycle.RootObjects;
        for (int i = 0; i < roots.Count; i++) CountTree(roots[i].Transform, ref objects, ref components);
        var gpu = Renderer.Backend?.GpuResources() ?? default;
        return new LiveCounts(objects, components, Tweening.Tweens.Count, Timing.Timers.Count, Timing.Routines.Count, Physics.Physics.BodyCount,
            gpu.Meshes, gpu.Textures, Storage.Resources.CachedCount + Renderer.CachedCount, gpu.KeptMeshes, gpu.KeptTextures);
    }

    private static void CountTree(Transform t, ref int objects, ref int components)
    {
        objects++;
        components += t.GameObject.ComponentList.Count;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CountTree(children[i], ref objects, ref components);
    }

    public override string ToString() =>
        $"objects={GameObjects} components={Components} tweens={Tweens} timers={Timers} routines={Routines} bodies={Bodies} meshes={Meshes} ({KeptMeshes} kept) textures={Textures} ({KeptTextures} kept) cached={Cached}";
}
