/*
 * Wraps a camera in a CameraTools and stores it in a shared slot on creation, so code reading the
 * slot depends on this having run.
 */
using Brelt.Engine;
using Brelt.Engine.Rendering;

namespace _Brelt.Scripts.CameraTools;

/// <summary>Publishes camera tools over the level's camera when created.</summary>
public sealed class CameraToolsInit : Behaviour
{
    private Camera? _mainCamera;
    private CameraToolsVariable? _cameraTools;

    protected override void OnCreate()
    {
        if (_cameraTools is null)
            throw new InvalidOperationException($"{SceneObject.Name}: CameraToolsInit has no _cameraTools asset.");
        // An assigned camera wins over Camera.Main; with neither, the throw precedes the
        // assignment and the slot keeps its previous value.
        _cameraTools.Value = new CameraTools(_mainCamera ?? Camera.Main ?? throw new InvalidOperationException($"{SceneObject.Name}: CameraToolsInit has no camera."));
    }
}
