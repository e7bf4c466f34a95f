namespace Brelt.Engine.Platform;

/// <summary>What the engine needs from the machine it runs on: a real clock and the application services.</summary>
public interface IPlatform
{
    /// <summary>Monotonic real time in seconds.</summary>
    double RealTimeSeconds { get; }

    /// <summary>True for a windowed run; false for headless.</summary>
    bool HasWindow { get; }

    /// <summary>Opens an http or https address with the system's browser. The address is already checked.</summary>
    void OpenUrl(Uri url);
}
