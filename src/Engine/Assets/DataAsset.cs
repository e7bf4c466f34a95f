namespace Brelt.Engine.Assets;

/// <summary>
/// Base of data assets: shared objects loaded from the resource store (configuration assets, notifications,
/// shared values, currencies). The name is the file name without extension. Field initialisers are the defaults
/// for members a file leaves out. One instance exists per path, so a change made at run time is seen by every
/// reader until the program ends; the file itself is never rewritten.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The store path the asset was loaded from ("Configs/Settings"), or empty for one made by code.</summary>
    public string AssetPath { get; internal set; } = "";

    /// <summary>Called once after every field was read from the file and every reference resolved.</summary>
    protected internal virtual void OnLoaded()
    {
    }

    /// <summary>
    /// What is wrong with the loaded asset without keeping it from loading, each with its field (null when it lies in
    /// no one field); reported once, after <see cref="OnLoaded"/>, and by asset validation.
    /// </summary>
    protected internal virtual IEnumerable<(string? Field, string Problem)> FindProblems() => [];
}
