namespace Mengbao.Engine.Rendering;

/// <summary>A picture held by the drawing backend. Created and disposed on the main thread.</summary>
public abstract class Texture : IDisposable
{
    protected Texture(int width, int height, string name)
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>True when every pixel is fully opaque, so the texture hides whatever it is drawn over.</summary>
    public bool IsOpaque { get; protected init; }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
