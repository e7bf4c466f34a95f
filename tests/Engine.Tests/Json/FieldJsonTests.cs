/*
 * Checks how FieldJson turns objects into JSON through their fields and back again. The nested
 * types serve as specimens: some hold field types that must survive a round trip, others hold
 * something that must be refused. Writing an unsupported value throws NotSupportedException and
 * reading unfit JSON throws FormatException, and both messages carry the path to the member, such
 * as Typed.Points[0].x. Layer masks get tests of their own because more than one stored form is
 * accepted.
 */
using System.Numerics;
using Brelt.Engine.Json;

namespace Brelt.Engine.Tests.Json;

public sealed class FieldJsonTests
{
    public enum Size
    {
        Small,
        /// <summary>
        /// The gap in the numbering separates value from position: Large must be written as 3, and
        /// not as 1.
        /// </summary>
        Large = 3,
    }

    [Serializable]
    public sealed class Node
    {
        public int Value;
        public Node? Next;
    }

    [Serializable]
    public sealed class Holder
    {
        /// <summary>
        /// The holder is refused even when the value inside is a Node, a type with ordinary fields,
        /// because the declared type is what counts.
        /// </summary>
        public object? Anything;
    }

    [Serializable]
    public sealed class WithObject
    {
        public SceneObject? Target;
    }

    [Serializable]
    public sealed class Masked
    {
        public Brelt.Engine.Physics.LayerMask Mask;
    }

    [Serializable]
    public sealed class Typed
    {
        public Size Size;
        public Quaternion Turn = Quaternion.Identity;
        public Color Tint = Color.White;
        public double Precise;
        public List<Vector2> Points = new();
        /// <summary>
        /// An unsigned field tests both ends of the range: 4294967295 does not fit an int, and -1
        /// must be refused.
        /// </summary>
        public uint Big;
    }

    public static TheoryData<object, string> Refused => new()
    {
        { Cycle(), "Node.Next.Next" },
        { new Holder { Anything = new Node() }, "Holder.Anything: the field's type is Object" },
        { new WithObject { Target = SceneObject.CreateTemplate("t") }, "WithObject.Target: a SceneObject is an engine object" },
        { new Dictionary<string, int>(), "Dictionary<String, Int32> has no JSON form here" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatHasNoJsonForm_IsRefused_NamingTheField(object value, string message)
    {
        var ex = Assert.Throws<NotSupportedException>(() => FieldJson.ToJson(value));

        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void EngineTypesAndNumbers_WriteAsTheirFields_AndReadBackTheSame()
    {
        // The float values are exact in binary, so their text is short and predictable, while
        // Math.PI needs the full digits of a double to read back unchanged.
        var value = new Typed
        {
            Size = Size.Large,
            Turn = new Quaternion(0.5f, 0.5f, 0.5f, 0.5f),
            Tint = new Color(1, 0.5f, 0.25f, 0),
            Precise = Math.PI,
            Points = [new Vector2(1, -1)],
            Big = uint.MaxValue,
        };

        var json = FieldJson.ToJson(value);
        var back = FieldJson.FromJson<Typed>(json);

        Assert.Equal("""{"Size":3,"Turn":{"x":0.5,"y":0.5,"z":0.5,"w":0.5},"Tint":{"r":1,"g":0.5,"b":0.25,"a":0},"Precise":3.141592653589793,"Points":[{"x":1,"y":-1}],"Big":4294967295}""", json);
        // Typed does not define equality, so two instances would compare by reference. Writing the
        // copy again and comparing the text checks the fields instead.
        Assert.Equal(json, FieldJson.ToJson(back));
    }

    /// <summary>
    /// A null message marks the case that must succeed: an enum is written as a number but may also
    /// be read by name. The number 1e999 is well-formed JSON, yet it exceeds the largest double,
    /// about 1.8e308, and must be refused rather than become infinity.
    /// </summary>
    [Theory]
    [InlineData("""{"Size":"Large"}""", null)]
    [InlineData("""{"Size":1.5}""", "Typed.Size: expected a whole number, got 1.5")]
    [InlineData("""{"Big":-1}""", "Typed.Big: -1 is out of range for UInt32")]
    [InlineData("""{"Points":[{"x":"a"}]}""", "Typed.Points[0].x: expected a number, got the text \"a\"")]
    [InlineData("""{"Precise":1e999}""", "Typed.Precise: 1e999 is out of range for Double")]
    [InlineData("""[1]""", "Typed: expected an object (Typed), got an array")]
    [InlineData("""{"Size":"Huge"}""", "Typed.Size: expected a number or a name of Size, got the text \"Huge\"")]
    [InlineData("""{"Size":[3]}""", "Typed.Size: expected a number or a name of Size, got an array")]
    [InlineData("""{"Points":{"x":1}}""", "Typed.Points: expected an array, got an object")]
    [InlineData("""{"Points":[{"x":1},3]}""", "Typed.Points[1]: expected an object of x, y, got the number 3")]
    public void Reading_NamesTheMemberThatDoesNotFit(string json, string? message)
    {
        if (message is null)
        {
            Assert.Equal(Size.Large, FieldJson.FromJson<Typed>(json).Size);
            return;
        }
        var ex = Assert.Throws<FormatException>(() => FieldJson.FromJson<Typed>(json));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void AnAssetsFormOfALayerMask_IsNotStoredProgress()
    {
        // Stored progress reads a layer mask as the record it writes, never as the list an asset file gives.
        var ex = Assert.Throws<FormatException>(() => FieldJson.FromJson<Masked>("""{"Mask":[3]}"""));

        Assert.Equal("Masked.Mask: expected an object (LayerMask) or the mask bits, got an array", ex.Message);
    }

    /// <summary>
    /// The cases cover all bits, no bits, and bit 8 with the sign bit. The first and last are
    /// negative as an int and must keep their sign in the text.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1 << 8 | 1 << 31)]
    public void ALayerMask_KeepsItsBits_ThroughStoredProgress(int bits)
    {
        var json = FieldJson.ToJson(new Masked { Mask = new Brelt.Engine.Physics.LayerMask(bits) });

        Assert.Equal("""{"Mask":{"Bits":""" + bits + "}}", json);
        Assert.Equal(bits, FieldJson.FromJson<Masked>(json).Mask.Bits);
    }

    /// <summary>
    /// An empty record reads as no bits, an unknown member such as Later is passed over, and a bare
    /// number is taken as the bits themselves, where 256 is bit 8.
    /// </summary>
    [Theory]
    [InlineData("""{"Mask":{}}""", 0)] // as a mask was once written
    [InlineData("""{"Mask":{"Bits":256,"Later":true}}""", 256)]
    [InlineData("""{"Mask":256}""", 256)]
    public void StoredLayerMasks_Read(string json, int bits) => Assert.Equal(bits, FieldJson.FromJson<Masked>(json).Mask.Bits);

    /// <summary>
    /// A node that is its own Next is the smallest cycle. Following it never reaches a null, so the
    /// writer must stop by itself.
    /// </summary>
    private static Node Cycle()
    {
        var node = new Node();
        node.Next = node;
        return node;
    }
}
