namespace Mengbao.Server;

/// <summary>When the story asks a parent to answer the parental question before the child plays.</summary>
public enum ParentalGateRule
{
    /// <summary>Never.</summary>
    Off,

    /// <summary>At the first visit of each day (the server's local date), for each child.</summary>
    Daily,
}
