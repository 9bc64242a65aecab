namespace Busline.Engine.Sdk;

/// <summary>
/// The bridge calls the game makes, answered on the desktop: an activity with a package manager that gives a
/// launch intent for the packages the probe reports installed. An unknown method fails, as it would over the bridge.
/// </summary>
public sealed class LocalAndroidBridge(IStoreAppProbe probe, string? error = null) : IAndroidBridge
{
    public IAndroidObject GetCurrentActivity()
    {
        if (error is not null) throw new AndroidBridgeException(error);
        return new Node("activity", this);
    }

    IAndroidObject? Answer(string kind, string method, string[] args)
    {
        if (error is not null) throw new AndroidBridgeException(error);
        switch (kind, method)
        {
            case ("activity", "getPackageManager") when args.Length == 0:
                return new Node("packageManager", this);
            case ("packageManager", "getLaunchIntentForPackage") when args.Length == 1:
                return probe.IsInstalled(args[0]) ? new Node("intent", this) : null;
            default:
                throw new AndroidBridgeException($"no method {method} with {args.Length} arguments on {kind}");
        }
    }

    sealed class Node(string kind, LocalAndroidBridge bridge) : IAndroidObject
    {
        public IAndroidObject? Call(string method, params string[] args)
        {
            ArgumentNullException.ThrowIfNull(method);
            ArgumentNullException.ThrowIfNull(args);
            return bridge.Answer(kind, method, args);
        }

        public override string ToString() => kind;
    }
}
