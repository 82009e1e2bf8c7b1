/*
 * Keeps one shared MaterialCollection in static fields, loaded on first request or by an explicit
 * call, until the registered reset empties it.
 */
using Kestrix.Engine.Storage;
using Kestrix.Engine;

namespace Kestrix.Game.Data;

/// <summary>Loads the material collection once; start-up calls <see cref="Initialize"/>, later users just ask for it.</summary>
public static class MaterialsManager
{
    public static MaterialCollection? materialCollection;
    public static bool isInitialize;

    static MaterialsManager() => StaticReset.Register(ResetStatics);

    public static void Initialize()
    {
        materialCollection = Resources.Load<MaterialCollection>(ContentPaths.MaterialCollection);
        // Set only after the load, so a first load that throws leaves it false and the next
        // GetMaterialCollection tries again.
        isInitialize = true;
    }

    public static MaterialCollection GetMaterialCollection()
    {
        if (!isInitialize) Initialize();
        return materialCollection!;
    }

    internal static void ResetStatics()
    {
        materialCollection = null;
        isInitialize = false;
    }
}
