namespace Brelt.Engine;

public enum StartupStage
{
    /// <summary>Before the first scene is loaded.</summary>
    BeforeFirstScene,

    /// <summary>After the objects of the first scene were created (creation and enabled calls made), before any first-frame call.</summary>
    AfterFirstScene,
}

/// <summary>Marks a public or internal static method without parameters that the host calls once at the given start-up stage.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EngineStartupAttribute(StartupStage stage) : Attribute
{
    public StartupStage Stage { get; } = stage;
}
