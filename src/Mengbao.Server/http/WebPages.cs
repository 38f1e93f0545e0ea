/*
 * Holds the fixed texts of the web pages and the one HTML template, Page, that wraps a title and a
 * text.
 */
using System.Net;

namespace Mengbao.Server.Http;

/// <summary>The few plain web pages behind shared and opened links.</summary>
internal static class WebPages
{
    public const string Download = "萌宝乐园是一个陪小朋友答题、收集萌宝的学习游戏。请在电脑上运行萌宝乐园桌面版来玩。";
    public const string Share = "你的好朋友邀请你来萌宝乐园一起答题！打开萌宝乐园，在家园里就能看到他。";
    public const string Intro = "欢迎来到萌宝乐园！捕获萌宝，挑战题库，邀请好友一起出征，每答对一道题都是一次进步。";

    /// <summary>
    /// With two dollar signs, single braces stay literal for the CSS and double braces insert
    /// values. Both values are HTML-encoded, so markup in them shows as text.
    /// </summary>
    public static string Page(string title, string text) => $$"""
        <!DOCTYPE html>
        <html lang="zh-CN"><head><meta charset="utf-8"><title>{{WebUtility.HtmlEncode(title)}}</title>
        <style>body{font-family:sans-serif;background:#e8f6ff;color:#234;max-width:40em;margin:3em auto;font-size:1.3em;line-height:1.6}</style>
        </head><body><h1>{{WebUtility.HtmlEncode(title)}}</h1><p>{{WebUtility.HtmlEncode(text)}}</p></body></html>
        """;
}
