namespace Brelt.Engine;

/// <summary>Runs a call into game code so that an exception is logged against its object and the frame goes on.</summary>
internal static class Guard
{
    public static void Call<T>(T target, Action<T> call) where T : EngineObject
    {
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, target);
        }
    }

    /// <summary>Calls every handler of an event in turn; one that throws is logged and the others are still called.</summary>
    public static void RaiseEach<TArg>(Action<TArg>? handlers, TArg value)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<TArg>)handler)(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
