/*
 * Gives asset tests a target with fields of many types and no logic; starting values such as 7 and
 * "kept" let a field that a file leaves out be told from one that was read.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

/// <summary>A data asset with one field of every kind the reader knows.</summary>
public sealed class ProbeAsset : ProbeAssetBase
{
    public int Count = 7;
    public long Big;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string Text = "default";
    public string Untouched = "kept";
    public Mood Mood;
    public Vector2 Flat;
    public Vector3 Position;
    public Vector3 Other;
    /// <summary>
    /// A default Quaternion is all zeros, which is not a rotation, so the identity is set
    /// explicitly.
    /// </summary>
    public Quaternion Euler = Quaternion.Identity;
    public Quaternion Raw = Quaternion.Identity;
    public Color Hex;
    public Color Floats;
    public Curve Ease = new();
    public Brelt.Engine.Physics.LayerMask Hits;
    public List<int> Numbers = new();
    public string[] Names = [];
    public int[,] Grid = new int[0, 0];
    public Move? Move;
    public IShape? Shape;
    public List<IShape> Shapes = new();
    public ProbeAsset? Next;
    public SceneObject? Template;
    public ProbeBehaviour? TemplateRoot;
    public int? Optional;
}
