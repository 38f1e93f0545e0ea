/*
 * Appends a band and then its text to the caller's draw list, which is drawn in order, so call it
 * after the game's own drawing.
 */
using System.Numerics;
using Mengbao.Engine.Mathematics;
using Mengbao.Engine.Rendering;
using Mengbao.Engine.UI;

namespace Mengbao.Engine.MonoGame.Diagnostics;

/// <summary>The frame statistics as one line on a dark band along the top of the canvas.</summary>
internal static class StatsOverlay
{
    private const float FontSize = 16f;
    private const float BandHeight = 28f;

    public static void Add(DrawList list, string summary)
    {
        // The canvas origin is its centre and y grows upwards, so the band's rectangle starts 28
        // below the top edge.
        var top = Canvas.DesignHeight * 0.5f;
        var left = -Canvas.DesignWidth * 0.5f;
        list.AddRectangle(new Rect(left, top - BandHeight, Canvas.DesignWidth, BandHeight), Matrix3x2.Identity, new Color(0f, 0f, 0f, 0.65f));
        // The summary stays empty until the first one-second window ends.
        var text = summary.Length > 0 ? summary : "measuring…";
        list.AddText(text, 0, text.Length, new Vector2(left + 12f, top - 20f), FontSize, FontFace.Regular, new Color(1f, 1f, 0.6f), Matrix3x2.Identity);
    }
}
