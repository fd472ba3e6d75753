using Drover.Engine;

namespace Drover.Platform.Vehicle;

/// <summary>
/// The follow camera: stays behind and above its target at a third-person distance and height, smoothly.
/// The lens that renders the view is the <see cref="Camera"/> on child 0 of child 0 of this object.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public GameObject? target;
    public float distance = 9f;
    public float height = 3.6f;

    /// <summary>Builds the follow-camera object with its pivot and lens children.</summary>
    public static FollowCamera Create(SceneBuilder b, string name = "rcc_cam")
    {
        var root = b.Create(name);
        var pivot = b.Create("Pivot", root);
        var lens = b.Create("Lens", pivot);
        var cam = lens.AddComponent<Camera>();
        cam.farClipPlane = 110f;
        cam.fieldOfView = 55f;
        return root.AddComponent<FollowCamera>();
    }

    public Camera Lens => gameObject.GetChild(0).GetChild(0).GetComponent<Camera>()!;
}
