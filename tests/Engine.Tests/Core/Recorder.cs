/*
 * Writes its label and the name of each lifecycle call into one static list, so a test can compare
 * call order across several behaviours. The list outlives a test, so whoever reads it has to clear
 * it first.
 */
namespace Brelt.Engine.Tests.Core;

/// <summary>A behaviour that writes each call it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    public string Label = "R";

    protected override void OnCreate() => Journal.Add($"{Label}.create");
    protected override void OnEnable() => Journal.Add($"{Label}.enable");
    protected override void OnFirstFrame() => Journal.Add($"{Label}.first");
    protected override void OnFrame() => Journal.Add($"{Label}.frame");
    protected override void OnLateFrame() => Journal.Add($"{Label}.late");
    protected override void OnDisable() => Journal.Add($"{Label}.disable");
    protected override void OnDestroy() => Journal.Add($"{Label}.destroy");
}
