using System.Numerics;
using Brelt.Engine.Rendering;

namespace _Brelt.Scripts.CameraTools;

/// <summary>The two camera conversions the drag input and the marks need, over one camera.</summary>
public sealed class CameraTools
{
    private readonly Camera _mainCamera;

    public CameraTools(Camera mainCamera)
    {
        _mainCamera = mainCamera ?? throw new ArgumentNullException(nameof(mainCamera));
    }

    /// <summary>The camera's ray through a screen point in pixels (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => _mainCamera.ScreenPointToRay(screenPoint);

    /// <summary>The screen position in pixels of a world point; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => _mainCamera.WorldToScreenPoint(worldPoint);
}
