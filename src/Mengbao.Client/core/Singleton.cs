namespace Mengbao.Client.Core;

/// <summary>
/// A plain service object created with its default constructor on first access of <see cref="Instance"/>.
/// No lock: the first access happens on the main thread during start-up.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? instance;

    private static readonly string SingletonHead = LogHeader.Gray.Format("Singleton");

    /// <summary>The one instance, created on first access.</summary>
    public static T Instance => instance ??= new T();

    public virtual void Init() => Log.Info("{0} Init: {1}", SingletonHead, typeof(T).Name);

    public virtual void Clear() => Log.Info("{0} Clear: {1}", SingletonHead, typeof(T).Name);

    public virtual void Update()
    {
    }
}
