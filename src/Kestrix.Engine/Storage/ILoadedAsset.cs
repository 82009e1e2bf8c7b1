namespace Kestrix.Engine.Storage;

/// <summary>An asset that links or checks itself once after it is read.</summary>
public interface ILoadedAsset
{
    void OnLoaded(string path);
}
