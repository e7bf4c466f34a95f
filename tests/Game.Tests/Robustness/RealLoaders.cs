using System.Text.RegularExpressions;
using Brelt.App;
using Brelt.App.Autoplay;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Input;

namespace Brelt.Game.Tests.Robustness;

/// <summary>What the loaders made of one file: the errors they reported, or how they failed otherwise.</summary>
public sealed record LoadOutcome(IReadOnlyList<string> Errors, string? Fault);

/// <summary>
/// Feeds file contents through the readers the game uses, over a copy of the shipped assets folder: the resource
/// store for the changed asset, the build-list reader, the asset validator as <c>--validate-assets</c> runs it (over the
/// damaged file and the files it can break), the level-solution reader and the input-script reader. A run that does
/// not answer within <see cref="HangGuard"/> counts as a hang.
/// </summary>
public sealed partial class RealLoaders : IDisposable
{
    public static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(10);

    // A hung run keeps its thread; past a few of them the rest would only queue behind the stuck ones.
    private const int MaxHangs = 3;

    private readonly string _shipped;
    private readonly string _root;
    private readonly HeadlessHost _host;

    // The shipped text of every asset file by store path, to find the files that name a damaged one.
    private readonly Dictionary<string, string> _texts;
    private string _assets = "";
    private int _copies;
    private int _hangs;

    public RealLoaders(string shippedAssets)
    {
        _shipped = shippedAssets;
        _texts = Directory.EnumerateFiles(shippedAssets, "*.json", SearchOption.AllDirectories).ToDictionary(
            p => Path.GetRelativePath(shippedAssets, p).Replace('\\', '/')[..^".json".Length],
            static p => File.ReadAllText(p));
        _root = Path.Combine(Path.GetTempPath(), "brelt-malformed-" + Guid.NewGuid().ToString("N"));
        FreshCopy();
        // Loads run with a host up, as under --validate-assets (a component may reach it when created). Each load
        // goes through a store of its own over the current copy, so a later copy of the folder needs no new host.
        _host = new HeadlessHost(1f / 60f, GameRunner.EngineOptionsFor(new CommandLine()) with
        {
            DataPath = _assets,
            PersistentDataPath = Path.Combine(_root, "data"),
        });
    }

    /// <summary>Loads <paramref name="bytes"/> as the contents of <paramref name="file"/>; the file is put back afterwards.</summary>
    public LoadOutcome Feed(SourceFile file, byte[] bytes)
    {
        if (_hangs >= MaxHangs)
            return new LoadOutcome([], $"not run: {MaxHangs} earlier variants hung");
        var assets = _assets;
        var path = file.Role == InputRole.InputScript ? Path.Combine(_root, file.Name) : Path.Combine(assets, file.Name);
        var run = Task.Run(() =>
        {
            File.WriteAllBytes(path, bytes);
            try
            {
                return Load(file, path, assets, _texts);
            }
            finally
            {
                File.WriteAllBytes(path, file.Bytes);
            }
        });
        if (run.Wait(HangGuard))
            return run.Result;
        _hangs++;
        // The hung run may still read its folder: later runs get their own.
        FreshCopy();
        return new LoadOutcome([], $"hang: no answer within {HangGuard.TotalSeconds:0} s");
    }

    private static LoadOutcome Load(SourceFile file, string path, string assets, Dictionary<string, string> referrers)
    {
        var errors = new List<string>();
        var faults = new List<string>();
        void Expect<TError>(Action load) where TError : Exception
        {
            try
            {
                load();
            }
            catch (TError ex)
            {
                errors.Add(ex.Message);
            }
            catch (Exception ex)
            {
                faults.Add(Describe(ex));
            }
        }

        switch (file.Role)
        {
            case InputRole.InputScript:
                Expect<InputScriptException>(() => InputScript.Load(path));
                break;
            case InputRole.LevelSolution:
                Expect<SolutionException>(() => LevelSolution.Load(path));
                break;
            case InputRole.BuildList:
                Expect<AssetLoadException>(() => SceneBuildList.Read(new ResourceStore(assets)));
                break;
            case InputRole.Asset:
                Expect<AssetLoadException>(() => new ResourceStore(assets).LoadOrThrow(file.StorePath));
                break;
        }
        if (file.Role is InputRole.Asset or InputRole.Scene or InputRole.BuildList)
        {
            try
            {
                // The damaged file, every file that names it, and for a scene the build list: what a damaged file can break.
                var mention = $"\"{file.StorePath}\"";
                bool Affected(string path) =>
                    path == file.StorePath
                    || path == SceneBuildList.AssetPath && file.Role == InputRole.Scene
                    || referrers.TryGetValue(path, out var text) && text.Contains(mention, StringComparison.Ordinal);
                foreach (var problem in AssetValidator.Run(new ResourceStore(assets), include: Affected).Problems)
                    (CaughtByCatchAll().IsMatch(problem) ? faults : errors).Add(Shorten(problem));
            }
            catch (Exception ex)
            {
                faults.Add("the validator threw " + Describe(ex));
            }
        }
        // One broken file often breaks the files that refer to it the same way: the first fault says enough.
        return new LoadOutcome(errors, faults.Count switch { 0 => null, 1 => faults[0], _ => $"{faults[0]} (+{faults.Count - 1} more)" });
    }

    // The validator reports an exception that is not a load error as "File.json: TypeName: message".
    [GeneratedRegex(@"^[^:]+\.(json|wav|ogg): [A-Za-z]*Exception: ")]
    private static partial Regex CaughtByCatchAll();

    private static string Describe(Exception ex) => Shorten($"{ex.GetType().Name}: {ex.Message}");

    // A message may quote a huge value back.
    private static string Shorten(string message) => message.Length <= 240 ? message : message[..240] + "...";

    private void FreshCopy()
    {
        _assets = Path.Combine(_root, $"assets{_copies++}");
        foreach (var file in Directory.EnumerateFiles(_shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_assets, Path.GetRelativePath(_shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
