namespace Mengbao.Engine.UI;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>The digits 0-9 only (typed or pasted; everything else is dropped).</summary>
    DigitsOnly,
}
