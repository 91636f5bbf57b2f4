namespace Threematch;

public static class Util
{
    /// <summary>The game's debug log: one switch per level, all off, so these lines stay silent unless a developer turns them on.</summary>
    public static class Debug
    {
        public static bool bLog = false;
        public static bool bLogWarning = false;
        public static bool bLogError = false;
        public static bool bLogException = false;

        public static void Log(string message)
        {
            if (bLog) global::Threematch.Engine.Log.Info(message);
        }

        public static void LogWarning(string message)
        {
            if (bLogWarning) global::Threematch.Engine.Log.Warning(message);
        }

        public static void LogError(string message)
        {
            if (bLogError) global::Threematch.Engine.Log.Error(message);
        }

        public static void LogException(Exception exception)
        {
            if (bLogException) global::Threematch.Engine.Log.Exception(exception);
        }
    }
}
