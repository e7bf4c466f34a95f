/*
 * Puts a SaveConfig.json into a temporary assets folder, or leaves it out, then reads it through
 * SaveConfigReader and a FileSaveService. Each case prepares the file first, starts capturing the
 * log next and touches the save code last, so that whatever reading the configuration reports
 * lands in the capture.
 */
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Configuration;
using Quillmoor.Modules.Saving.Runtime.Services;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Brelt.Game.Tests.Saving;

/// <summary>A save configuration that cannot be loaded or used gives way to the defaults with one error naming its file; the game never stops on it.</summary>
public sealed class BrokenSaveConfigTests : IDisposable
{
    /// <summary>
    /// Neither fragment has braces, so a row can wrap it in an object and append further properties
    /// to it.
    /// </summary>
    private const string Config = "\"$type\": \"Quillmoor.Modules.Saving.Runtime.Configuration.SaveConfig\"";
    private const string Files = "\"$type\": \"Quillmoor.Modules.Saving.Runtime.Services.FileSaveService\"";

    /// <summary>
    /// A marker rather than JSON: the test compares against it and puts a directory where the file
    /// belongs.
    /// </summary>
    private const string Folder = "(a folder)";

    private readonly TempAssetsHost _assets = new();

    public void Dispose() => _assets.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData(Folder)]
    [InlineData("")]
    [InlineData("\uFEFF\u0000")]
    [InlineData("{" + Config + ", \"Backend\": {" + Files + ", \"_folderName\": \"a\", \"_folderName\": \"b\"}}")]
    [InlineData("{" + Config + ", \"Backend\": {\"$type\": \"Quillmoor.Modules.Saving.Runtime.Interfaces.IRawSaveService\"}}")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{" + Config + ", \"Backend\": 3}")]
    [InlineData("{" + Config + ", \"Backend\": null}")]
    [InlineData("{" + Config + ", \"Serializer\": null}")]
    [InlineData("{" + Config + ", \"Backend\": {\"$type\": \"System.IO.File\"}}")]
    [InlineData("{" + Config + ", \"Backend\": {\"$type\": \"Quillmoor.Modules.Utils.Serialization.Serializers.JsonSerializer\"}}")]
    [InlineData("{" + Config + ", \"Backend\": {" + Files + ", \"_folderName\": \"../up\"}}")]
    [InlineData("{" + Config + ", \"Backend\": {" + Files + ", \"_folderName\": \"\"}}")]
    [InlineData("{" + Config + ", \"Backend\": {" + Files + ", \"_fileFormat\": \"a/b\"}}")]
    [InlineData("{" + Config + ", \"Backend\": {" + Files + ", \"_saveGameFolder\": 7}}")]
    [InlineData("{" + Config + ", \"Serializer\": {\"$type\": \"Nowhere.Serializer\"}}")]
    [InlineData("{" + Config + ", \"Extra\": 1}")]
    [InlineData("{\"$type\": \"Core.Meta.Analytics.AnalyticsConfig\"}")]
    public void ABrokenConfiguration_GivesTheDefaults_WithOneErrorNamingTheFile(string? json)
    {
        // For null neither branch runs, so that row tests a configuration file that does not
        // exist.
        if (json == Folder)
            Directory.CreateDirectory(Path.Combine(_assets.Root, "Configs", "SaveConfig.json"));
        else if (json is not null)
            _assets.Write("Configs/SaveConfig", json);
        using var log = Log.Capture();

        var files = new FileSaveService();
        files.Save("slot", 5);

        // Saving has to keep working on the defaults, so the value must make the round trip before
        // the configuration itself is looked at.
        Assert.Equal(5, files.Load("slot", 0));
        var config = SaveConfigReader.Current;
        Assert.IsType<PreferenceSaveService>(config.Backend);
        Assert.IsType<JsonSerializer>(config.Serializer);
        // Checked after a save, a load and a direct read, so an error repeated on each use would
        // fail here.
        Assert.Contains("Configs/SaveConfig.json", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void AUsableConfiguration_IsTakenAsItIs_WithoutAWord()
    {
        // Both choices differ from the defaults of the other test (preferences and JSON), so
        // falling back to them could not pass unnoticed.
        _assets.Write("Configs/SaveConfig", "{" + Config + ", \"Backend\": {" + Files + "}, \"Serializer\": {\"$type\": \"Quillmoor.Modules.Utils.Serialization.Serializers.XmlSerializer\"}}");
        using var log = Log.Capture();

        var config = SaveConfigReader.Current;

        Assert.IsType<FileSaveService>(config.Backend);
        Assert.IsType<XmlSerializer>(config.Serializer);
        Assert.Empty(log.Errors);
    }
}
