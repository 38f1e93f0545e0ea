namespace Mengbao.Engine.Platform;

/// <summary>Facts about the device. Safe from any thread once created.</summary>
public interface IDeviceInfo
{
    /// <summary>A stable identifier of this machine and profile.</summary>
    string DeviceId { get; }

    /// <summary>Always false on the desktop; the client's iOS branches read it.</summary>
    bool IsIOS { get; }
}
