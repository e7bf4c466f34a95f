using Brelt.Engine;
using Brelt.Engine.Rendering;

namespace Brelt.Game.Demo;

/// <summary>Gives the object's renderer its own material of a colour and glossiness set as data.</summary>
public sealed class ShapeColor : Behaviour
{
    private Color _color = Color.White;
    private float _glossiness = 0.25f;

    protected override void OnCreate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Log.Warning($"'{Name}' has a shape colour but no mesh renderer.", this);
            return;
        }
        var material = renderer.Material;
        material.Color = _color;
        material.Glossiness = _glossiness;
    }
}
