namespace Busline.Engine.Sdk;

/// <summary>The platform's Java bridge as the game uses it: the current activity, and calls by method name.</summary>
public interface IAndroidBridge
{
    /// <summary>The running activity; throws <see cref="AndroidBridgeException"/> when the bridge fails.</summary>
    IAndroidObject GetCurrentActivity();
}

/// <summary>An object on the other side of the bridge.</summary>
public interface IAndroidObject
{
    /// <summary>Calls <paramref name="method"/>; null when it returned nothing. Throws <see cref="AndroidBridgeException"/> on failure.</summary>
    IAndroidObject? Call(string method, params string[] args);
}

public sealed class AndroidBridgeException(string message) : Exception(message);
