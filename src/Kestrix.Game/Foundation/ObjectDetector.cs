using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Physics;

namespace Kestrix.Game.Foundation;

/// <summary>Physics queries in one call each; layer masks are integer bit masks of layers.</summary>
public static class ObjectDetector
{
    public enum Form
    {
        Sphere = 0,
        Box = 1,
        Point = 2,
    }

    /// <summary>The boxes overlapping the unrotated box (Box) or the sphere of radius halfExtents.x (Sphere); none for Point.</summary>
    public static BoxCollider[] GetObject(Form form, Vector3 center, Vector3 halfExtents, int layerMask)
    {
        var found = new List<BoxCollider>();
        switch (form)
        {
            case Form.Box: Physics.OverlapBox(center, halfExtents, layerMask, found); break;
            case Form.Sphere: Physics.OverlapSphere(center, halfExtents.X, layerMask, found); break;
        }
        return found.ToArray();
    }

    /// <summary>Whether a ray hits anything.</summary>
    public static bool HasObject(Vector3 center, Vector3 direction, float distance, int layerMask) =>
        Physics.Raycast(center, direction, distance, layerMask, out _);

    /// <summary>The transform a sphere cast (Sphere, radius halfExtents.x) or a ray (any other form) hits first, or null.</summary>
    public static Transform? RaycastHit(Form form, Vector3 origin, Vector3 halfExtents, Vector3 direction, float distance, int layerMask)
    {
        bool hit = form == Form.Sphere
            ? Physics.SphereCast(origin, halfExtents.X, direction, distance, layerMask, out var sphereHit)
            : Physics.Raycast(origin, direction, distance, layerMask, out sphereHit);
        return hit ? sphereHit.Transform : null;
    }

    /// <summary>Whether an unrotated box cast hits anything.</summary>
    public static bool HasObjectInBox(Vector3 origin, Vector3 halfExtents, Vector3 direction, float distance, int layerMask) =>
        Physics.BoxCast(origin, halfExtents, direction, distance, layerMask, out _);
}
