using System.Numerics;
using Drover.Engine;

namespace Drover.Game.Scenes;

/// <summary>A truck model as the garage and the gameplay scene build it.</summary>
public sealed record TruckModel(GameObject Root, int Index, string Name);

/// <summary>
/// The trucks of the game, shared content: element i of the garage's list and element i of the gameplay
/// scene's players are built by the same code. The cab and back body take the materials passed in, so the
/// garage's paints change every truck drawn with them.
/// </summary>
public static class TruckCatalog
{
    public static readonly string[] Names = { "Farm Hauler", "Ranch Titan", "Cattle King" };
    public static int Count => Names.Length;

    public static TruckModel Build(SceneBuilder b, int index, GameObject? parent, Material cab, Material backBody)
    {
        var root = b.Create($"Truck{index}", parent);
        var body = b.Create("Cab", root);
        body.LocalPosition = new Vector3(0, 1.4f, 2.2f);
        body.LocalScale = new Vector3(2.4f, 2f, 2f);
        body.AddComponent<MeshRenderer>().sharedMesh = Primitives.Box;
        body.GetComponent<MeshRenderer>()!.sharedMaterial = cab;
        var back = b.Create("BackBody", root);
        back.LocalPosition = new Vector3(0, 1.6f, -1.4f);
        back.LocalScale = new Vector3(2.5f, 2.2f, 4.6f);
        back.AddComponent<MeshRenderer>().sharedMesh = Primitives.Box;
        back.GetComponent<MeshRenderer>()!.sharedMaterial = backBody;
        return new TruckModel(root, index, Names[index]);
    }

    /// <summary>Makes a built truck drivable: chassis rigid body, collider, vehicle controller and engine sound.</summary>
    public static Drover.Platform.Vehicle.VehicleController MakeDrivable(TruckModel truck)
    {
        var body = truck.Root.AddComponent<Rigidbody>();
        body.mass = 4000f;
        body.drag = 0.1f;
        var col = truck.Root.AddComponent<BoxCollider>();
        col.center = new Vector3(0, 1.5f, 0);
        col.size = new Vector3(2.5f, 2.4f, 7f);
        return truck.Root.AddComponent<Drover.Platform.Vehicle.VehicleController>();
    }
}
