namespace Quillmoor.Modules.Saving.Runtime.Data;

/// <summary>Which data folder save files go to.</summary>
public enum SaveGamePath
{
    /// <summary>The application's persistent data folder.</summary>
    PersistentDataPath = 0,

    /// <summary>
    /// Named after the application's data folder, but that folder holds the shipped content: a player's progress
    /// written there would sit among the binaries and be lost with the next install. It resolves to the persistent
    /// data folder as well.
    /// </summary>
    DataPath = 1,
}
