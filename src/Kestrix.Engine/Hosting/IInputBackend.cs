namespace Kestrix.Engine.Hosting;

/// <summary>Feeds the finger from a device.</summary>
public interface IInputBackend
{
    /// <summary>Reads the device and feeds <see cref="Input.Finger"/>.</summary>
    void Poll();
}
