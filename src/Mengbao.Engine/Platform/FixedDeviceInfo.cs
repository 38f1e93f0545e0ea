namespace Mengbao.Engine.Platform;

/// <summary>Device facts given by the caller (tests).</summary>
public sealed record FixedDeviceInfo(string DeviceId, bool IsIOS = false) : IDeviceInfo;
