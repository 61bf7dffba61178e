using Tmds.DBus;

namespace Orvanta.Engine;

/// <summary>The desktop portal's file chooser (<c>org.freedesktop.portal.FileChooser</c>): each call answers with a request object at once, and the request's Response signal carries the user's choice.</summary>
[DBusInterface(PortalFilePanels.FileChooserInterface)]
public interface IPortalFileChooser : IDBusObject
{
    Task<ObjectPath> OpenFileAsync(string parentWindow, string title, IDictionary<string, object> options);
    Task<ObjectPath> SaveFileAsync(string parentWindow, string title, IDictionary<string, object> options);
}

/// <summary>One portal request: its Response signal says how it ended (0 chosen, 1 cancelled, 2 failed) with the results ("uris").</summary>
[DBusInterface("org.freedesktop.portal.Request")]
public interface IPortalRequest : IDBusObject
{
    Task<IDisposable> WatchResponseAsync(Action<(uint response, IDictionary<string, object> results)> handler, Action<Exception>? onError = null);
}

/// <summary>Reading a property of an object on the bus (the file chooser's "version").</summary>
[DBusInterface("org.freedesktop.DBus.Properties")]
public interface IPortalProperties : IDBusObject
{
    Task<object> GetAsync(string interfaceName, string property);
}
