using Mengbao.Engine.Mathematics;

namespace Mengbao.Engine.Tween;

/// <summary>Anything drawn with a colour (images, texts); colour and fade tweens animate it. Main thread only.</summary>
public interface IColored
{
    Color Color { get; set; }
}
