using System.Text.Json.Serialization;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Data;

/// <summary>
/// The materials the game copies and assigns. Each is written as { "name", "lit", "colors": { "_Color": "#RRGGBB" } }
/// and read straight into an engine material; <c>CreateMaterial</c> of <see cref="MaterialData"/> makes fresh ones.
/// </summary>
public sealed class MaterialCollection : Kestrix.Engine.Storage.IJsonAsset
{
    public static System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver JsonTypes => GameJsonContext.Default;

    /// <summary>Copied for every new cube colour.</summary>
    [JsonConverter(typeof(MaterialJsonConverter))]
    public Material shapeMaterial = new("shapeMaterial");

    [JsonConverter(typeof(MaterialJsonConverter))]
    public Material cylinderMaterial = new("cylinderMaterial");

    [JsonConverter(typeof(MaterialJsonConverter))]
    public Material shapeBlockMaterial = new("shapeBlockMaterial");

    /// <summary>List pictures of completed levels and challenges.</summary>
    [JsonConverter(typeof(MaterialJsonConverter))]
    public Material uiNormal = new("uiNormal");

    [JsonConverter(typeof(MaterialJsonConverter))]
    public Material uiLock = new("uiLock");

    /// <summary>List pictures of levels and challenges not yet completed.</summary>
    [JsonConverter(typeof(MaterialJsonConverter))]
    public Material uiLockWhite = new("uiLockWhite");

    /// <summary>Ready materials that fill the colour pool of a level run.</summary>
    [JsonConverter(typeof(MaterialListJsonConverter))]
    public List<Material> staticMaterials = new();
}
