namespace QiaoKuai.Game.Platform;

/// <summary>
/// The app's host activity, reached by method name as through the Java bridge. On the phone it is the app's
/// Java side; on the desktop <see cref="DesktopHostActivity"/>. A method it does not have, or arguments of the
/// wrong kind, throw, as the bridge does.
/// </summary>
public interface IHostActivity
{
    void Call(string method, params object?[] args);

    T Call<T>(string method, params object?[] args);
}
