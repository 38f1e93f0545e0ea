namespace Mengbao.Client.Session;

/// <summary>Class names of the views the session store and the error handling open.</summary>
public static class ViewClass
{
    public const string MainChooseBabyViewUI = nameof(MainChooseBabyViewUI);
    public const string MainSearchViewUI = nameof(MainSearchViewUI);
    public const string MainHomeLandViewUI = nameof(MainHomeLandViewUI);

    /// <summary>The value of <c>ChooseOrigin.Invite</c>: pet selection opened from a battle invitation.</summary>
    public const int ChooseOriginInvite = 0;

    /// <summary>The value of <c>ChooseOrigin.Responder</c>: the friends screen opened to form a responder team.</summary>
    public const int ChooseOriginResponder = 1;
}
