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
}
