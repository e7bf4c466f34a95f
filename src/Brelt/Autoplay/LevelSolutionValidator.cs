using System.Globalization;
using System.Numerics;
using _Brelt.Scripts.Joints;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Rendering;
using Main.Levels.Data;
using Quillmoor.Core.Runtime.Levels;

namespace Brelt.App.Autoplay;

/// <summary>
/// Checks the links between levels, their level data and their solutions, as the level tests and the autoplay meet
/// them: each level data's template is a level; each level has a solution and each solution a level; a solution reads
/// (the same reader the autoplay uses), its plays each move at least once, last no longer than a run gives them, drag
/// joints of the level by name and press and release on the level's screen. One line per problem, naming the file and
/// the entry ("Levels/Duel.solution.json: win[1].drag: ...").
/// </summary>
public static class LevelSolutionValidator
{
    /// <summary>The game time a level's autoplay run gives a play: a minute, as the level tests play it.</summary>
    public const float PlaySecondsMax = 60f;

    /// <summary>The reference window the levels are framed for: 540 x 960, portrait.</summary>
    private const float Aspect = 540f / 960f;

    /// <summary>How far off the game plane a point of a play may lie (world units): written and recorded points lie on it.</summary>
    private const float PlaneTolerance = 0.05f;

    private const string LevelFolder = "Levels/";
    private const string LevelDataFolder = "LevelData/";
    private const string SolutionSuffix = ".solution";
    private const string GamePlane = "Game Plane";

    public static List<string> Run(ResourceStore store)
    {
        var problems = new List<string>();
        var paths = store.EnumeratePaths();
        var known = new HashSet<string>(paths, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            try
            {
                Check(store, path, known, problems);
            }
            catch (Exception ex)
            {
                // One file's fault is its line; the others are still checked.
                problems.Add($"{ResourceStore.FileName(path)}: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return problems;
    }

    private static void Check(ResourceStore store, string path, HashSet<string> known, List<string> problems)
    {
        if (path.StartsWith(LevelDataFolder, StringComparison.Ordinal))
            CheckLevelData(store, path, problems);
        if (!path.StartsWith(LevelFolder, StringComparison.Ordinal))
            return;
        if (path.EndsWith(SolutionSuffix, StringComparison.Ordinal))
            CheckSolution(store, path, known, problems);
        else if (!known.Contains(path + SolutionSuffix) && Level(store, path) is not null)
            problems.Add($"{ResourceStore.FileName(path)}: no solution {ResourceStore.FileName(path + SolutionSuffix)}: the level tests have no play to win and lose it by.");
    }

    /// <summary>The level template at <paramref name="path"/>: a template whose root has a level component; otherwise null.</summary>
    private static SceneObject? Level(ResourceStore store, string path)
    {
        try
        {
            return store.LoadOrThrow(path) is SceneObject root && root.GetComponent<LevelBase>() is not null ? root : null;
        }
        catch (AssetLoadException)
        {
            // Its own error is the asset validator's to report.
            return null;
        }
    }

    private static void CheckLevelData(ResourceStore store, string path, List<string> problems)
    {
        EngineObject? asset;
        try
        {
            asset = store.LoadOrThrow(path);
        }
        catch (AssetLoadException)
        {
            return;
        }
        if (asset is not ResourceNameLevelData data)
            return;
        var template = LevelFolder + data.TemplateName;
        var file = ResourceStore.FileName(path);
        if (string.IsNullOrWhiteSpace(data.TemplateName))
            problems.Add($"{file}: TemplateName: empty; name a level under {LevelFolder}.");
        else if (PathProblem(template) is { } refused)
            problems.Add($"{file}: TemplateName: '{data.TemplateName}' names no file under {LevelFolder}: {refused}");
        else if (!store.Exists(template))
            problems.Add($"{file}: TemplateName: no level template {ResourceStore.FileName(template)}.");
        else if (Level(store, template) is null)
            problems.Add($"{file}: TemplateName: {ResourceStore.FileName(template)} is no level (a template whose root has a level component).");
    }

    /// <summary>Why <paramref name="path"/> is no asset path inside the level folder, or null when it is one.</summary>
    private static string? PathProblem(string path)
    {
        try
        {
            return ResourceStore.Normalize(path).StartsWith(LevelFolder, StringComparison.Ordinal) ? null : "a level name is a path inside that folder.";
        }
        catch (ArgumentException ex)
        {
            var cut = ex.Message.IndexOf(" (Parameter", StringComparison.Ordinal);
            return cut < 0 ? ex.Message : ex.Message[..cut];
        }
    }

    private static void CheckSolution(ResourceStore store, string path, HashSet<string> known, List<string> problems)
    {
        var file = ResourceStore.FileName(path);
        var levelPath = path[..^SolutionSuffix.Length];
        if (!known.Contains(levelPath))
        {
            problems.Add($"{file}: no level {ResourceStore.FileName(levelPath)} for this solution.");
            return;
        }
        var level = Level(store, levelPath);
        if (level is null)
            return;
        LevelSolution solution;
        var full = store.FilePath(path);
        try
        {
            solution = LevelSolution.Load(full);
        }
        catch (SolutionException ex)
        {
            // The reader names the file by where it lies; the report names it by its asset path.
            var message = ex.Message.StartsWith(full, StringComparison.Ordinal) ? file + ex.Message[full.Length..] : ex.Message;
            problems.Add(message);
            return;
        }
        var context = new LevelContext(level);
        CheckPlay(solution.Win, $"{file}: win", context, problems);
        if (solution.Lose is { } lose)
            CheckPlay(lose, $"{file}: lose", context, problems);
    }

    private static void CheckPlay(IReadOnlyList<SolutionStep> steps, string at, LevelContext level, List<string> problems)
    {
        var seconds = 0.0;
        var moves = 0;
        for (var i = 0; i < steps.Count; i++)
        {
            var where = $"{at}[{i}]";
            switch (steps[i])
            {
                case SolutionStep.Wait wait:
                    seconds += wait.Seconds;
                    break;
                case SolutionStep.Drag drag:
                    moves++;
                    seconds += drag.Duration + drag.Hold;
                    CheckStart(drag.ObjectName, drag.From, where, level, problems);
                    CheckOnScreen(drag.To, where + ".to", level, problems);
                    break;
                case SolutionStep.Path path:
                    moves++;
                    seconds += path.Length;
                    CheckStart(path.ObjectName, path.From, where, level, problems);
                    for (var p = 0; p < path.Points.Count; p++)
                        CheckOnScreen(path.Points[p].At, $"{where}.path[{p}].at", level, problems);
                    break;
            }
        }
        if (moves == 0)
            problems.Add($"{at}: no move: a play that never touches the level cannot win or lose it.");
        if (seconds > PlaySecondsMax)
            problems.Add($"{at}: the play lasts {F((float)seconds)} s, longer than the {F(PlaySecondsMax)} s a level's run gives it.");
    }

    private static void CheckStart(string? name, Vector3? from, string where, LevelContext level, List<string> problems)
    {
        if (from is { } point)
        {
            CheckOnScreen(point, where + ".from", level, problems);
            return;
        }
        if (name is null)
            return;
        var found = level.Find(name);
        if (found is null)
            problems.Add($"{where}.drag: no object '{name}' in the level.");
        else if (!level.IsDraggedJoint(found))
            problems.Add($"{where}.drag: '{name}' is no joint the player drags (the level's joints: {level.JointNames}).");
    }

    private static void CheckOnScreen(Vector3 point, string where, LevelContext level, List<string> problems)
    {
        var text = $"[{F(point.X)}, {F(point.Y)}, {F(point.Z)}]";
        if (level.PlaneZ is { } z && MathF.Abs(point.Z - z) > PlaneTolerance)
            problems.Add($"{where}: {text} is off the game plane (z = {F(z)}) the drag moves on.");
        else if (level.Camera is { } camera && !IsOnScreen(camera, point))
            problems.Add($"{where}: {text} is off the screen of the level's camera.");
    }

    /// <summary>Whether the world point lies in front of the camera and inside its view of the reference window.</summary>
    internal static bool IsOnScreen(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        var view = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (view.Z <= camera.NearClip)
            return false;
        var tan = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        return MathF.Abs(view.X / (view.Z * tan * Aspect)) <= 1f && MathF.Abs(view.Y / (view.Z * tan)) <= 1f;
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>What a play meets in its level: the objects by name (first found, as the autoplay finds them), the joints and the main camera.</summary>
    private sealed class LevelContext
    {
        private readonly SceneObject _root;
        private readonly HashSet<SceneObject> _joints = [];

        public LevelContext(SceneObject root)
        {
            _root = root;
            var handlers = new List<JointsHandler>();
            root.GetComponentsInChildren(handlers, includeInactive: true);
            foreach (var handler in handlers)
                foreach (var joint in handler.Joints)
                    if (EngineObject.Exists(joint))
                        _joints.Add(joint.SceneObject);
            JointNames = _joints.Count == 0 ? "none" : string.Join(", ", _joints.Select(static j => j.Name));
            var cameras = new List<Camera>();
            root.GetComponentsInChildren(cameras, includeInactive: true);
            Camera = cameras.Find(static c => c.SceneObject.Tag == "MainCamera") ?? cameras.FirstOrDefault();
            if (Find(root.Transform, GamePlane) is { } plane)
                PlaneZ = plane.Position.Z;
        }

        /// <summary>The depth of the level's game plane, the plane the drag reads the pointer on; null without one.</summary>
        public float? PlaneZ { get; }

        public Camera? Camera { get; }

        public string JointNames { get; }

        public SceneObject? Find(string name) => Find(_root.Transform, name)?.SceneObject;

        public bool IsDraggedJoint(SceneObject o) => _joints.Contains(o);

        // Objects switched off in the level are not found, as the autoplay does not find them; the root may be off as a template.
        private static Transform? Find(Transform t, string name)
        {
            if (t.SceneObject.Name == name)
                return t;
            for (var i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.ActiveSelf && Find(t.GetChild(i), name) is { } found)
                    return found;
            return null;
        }
    }
}
