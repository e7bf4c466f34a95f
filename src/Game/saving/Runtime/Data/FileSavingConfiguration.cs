namespace Quillmoor.Modules.Saving.Runtime.Data;

/// <summary>Where the file save service keeps its files: a folder of the data folder, and the files' extension.</summary>
[Serializable]
public sealed class FileSavingConfiguration
{
    public string FolderName = "Saves";

    public string FileFormat = "sav";

    public SaveGamePath SaveGameFolder = SaveGamePath.DataPath;

    /// <summary>The folder the files go to: the persistent data folder's <see cref="FolderName"/>, whichever folder is chosen.</summary>
    public string GetDirectoryPath() => SaveFolders.DirectoryPath(SaveGameFolder, FolderName);
}
