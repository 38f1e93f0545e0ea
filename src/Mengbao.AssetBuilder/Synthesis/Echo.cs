namespace Mengbao.AssetBuilder.Synthesis;

/// <summary>A feedback echo on the whole mix: delay in seconds, feedback and wet level 0 to 1.</summary>
internal sealed record Echo(double Delay = 0.3, double Feedback = 0.3, double Mix = 0.2);
