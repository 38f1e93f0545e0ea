namespace Mengbao.EndToEnd.Tests;

/// <summary>Script steps that many window tests share.</summary>
internal static class LoginSteps
{
    /// <summary>
    /// After a first login: choose <paramref name="grade"/> in the grade chooser, close the video that
    /// follows and wait for <paramref name="waitFor"/> on the main view.
    /// </summary>
    public static string ChooseGrade(int grade, string waitFor = "//MainViewUI/HomeButton") => string.Join('\n',
        $"wait-visible //ChooseGradeModal/Grades/Grade{grade} 30",
        $"click //ChooseGradeModal/Grades/Grade{grade}",
        "click //ChooseGradeModal/Buttons/OkButton",
        "wait-visible //VideoModal/XButton 30",
        "key Escape",
        $"wait-visible {waitFor} 30");
}
