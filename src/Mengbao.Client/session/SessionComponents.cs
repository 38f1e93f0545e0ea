using Mengbao.Engine.Templates;

namespace Mengbao.Client.Session;

/// <summary>
/// The components of the session that scenes and templates place: the session store, the login and sharing
/// integration, link labels and the head picture chooser.
/// </summary>
public static class SessionComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry) =>
        registry
            .Register<LocalManager>()
            .Register<ThirtySupporter>()
            .Register<LinkOpener>()
            .Register<PictureChooser>();
}
