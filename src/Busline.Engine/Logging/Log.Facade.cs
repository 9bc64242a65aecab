namespace Busline.Engine;

/// <summary>The running game's debug log.</summary>
public static class Log
{
    public static void Info(string line) => GameHost.Running.Log.Info(line);

    public static void Error(string line) => GameHost.Running.Log.Error(line);
}
