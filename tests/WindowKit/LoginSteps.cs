namespace Mengbao.WindowKit;

/// <summary>Script steps that many window tests share.</summary>
internal static class LoginSteps
{
    /// <summary>On the login screen: wait up to <paramref name="patience"/> seconds for the visitor button, tap it and wait for the login.</summary>
    public static string VisitorLogin(int patience = 30) => string.Join('\n',
        $"wait-visible //VisitorButton {patience}",
        "click //VisitorButton",
        "wait-event HttpLogin 30");

    /// <summary>A fresh visitor's first login: <see cref="VisitorLogin"/>, then <see cref="ChooseGrade"/>.</summary>
    public static string FirstVisitorLogin(int grade, string waitFor = "//MainViewUI/HomeButton", int patience = 30) =>
        VisitorLogin(patience) + "\n" + ChooseGrade(grade, waitFor);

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
