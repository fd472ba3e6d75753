using System.Numerics;
using Drover.Engine;
using Drover.Platform.Motion;

namespace Drover.Game.Scenes;

public static partial class WorldLevels
{
    // Level 6: animals for the farm; at the end they walk off the truck into the barn.
    static void FarmDelivery(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        k.Countryside(false, 0, end - 40);
        var field = k.At(50, 24);
        k.C.cutscenes[7] = k.SetPiece("cutscenes7", field + new Vector3(-16, 6, -14), field, new Vector3(8, 0, 0));
        k.Pen(field, k.YawAt(50));
        k.W.Herd(k.Root, "FieldGoats", WorldModels.BrownGoat, field, 5, 4, 61);
        k.C.extraob[8] = k.W.Herd(k.Root, "extraob8", WorldModels.Goat, k.At(60, k.Half + 4), 4, 2.5f, 62, shown: false);
        var pick = k.B.Create("PickPointPlace", k.Root);
        pick.Position = k.At(62);
        k.C.pickpointAnchors.Add(pick);
        float finishAt = end - 30;
        var barn = k.At(end - 30, -22);
        k.W.Building(k.Props, k.Root, WorldModels.Barn, barn, k.YawAt(finishAt) + 90, new Vector3(10, 7, 13));
        for (int i = 0; i < 2; i++)
        {
            var animal = k.W.Model(k.Root, $"extraob{9 + i}", i == 0 ? WorldModels.Cow : WorldModels.Goat, k.At(finishAt, -k.Half + 1 - i * 2), k.YawAt(finishAt) - 90);
            var anim = animal.AddComponent<Animator>();
            anim.kind = AnimationKind.Walk;
            anim.Enabled = false;
            var walk = animal.AddComponent<WaypointMover>();
            walk.waypoints = new List<Vector3> { barn + new Vector3(0, 0, 0) };
            walk.speed = 2f;
            walk.Enabled = false;
            k.C.extraob[9 + i] = animal;
        }
        k.C.cutscenes[8] = k.SetPiece("cutscenes8", k.At(finishAt + 14, 8, 5), k.At(finishAt, -10, 1), new Vector3(0, 1, -4));
        k.RoadEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f));
        var volume = k.W.FinishLine(k.Root, k.Course, finishAt);
        volume.Tag = "complete6";
        k.Arrow(4, volume);
    }

    // Level 7: chickens from the poultry farm.
    static void PoultryFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float farm = 250;
        k.Countryside(false, 0, end - 40, (farm - 25, farm + 25, 1));
        k.CallSetPiece(9);
        for (int i = 0; i < 3; i++) k.W.Building(k.Props, k.Root, WorldModels.Shed, k.At(farm - 14 + i * 12, k.Half + 12), k.YawAt(farm) - 90, new Vector3(6, 4, 5));
        var yard = k.At(farm, k.Half + 4);
        k.W.Herd(k.Root, "YardChickens", WorldModels.Chicken, yard + new Vector3(0, 0, 0), 14, 5, 71);
        var chick = k.Across("chickentriger", farm - 10);
        k.Arrow(8, chick);
        var cam = k.W.Group(k.Root, "extraob14", shown: false);
        k.Camera("Camera", k.At(farm - 4, -5, 3), yard, cam, shown: true);
        k.Walkers("LoadingChickens", WorldModels.Chicken, 10, yard + new Vector3(3, 0, 3), k.At(farm - 2, 2), cam, 1.4f).SetActive(true);
        k.C.extraob[14] = cam;
        var volume = k.Across("stoppoint7", farm + 8);
        k.Arrow(8, volume);
        k.C.extraob[11] = k.Cargo("extraob11", WorldModels.Chicken, 6, 1.3f);
        k.C.population[3] = k.W.Herd(k.Root, "population3", WorldModels.Chicken, k.At(90, -k.Half - 5), 6, 2.5f, 72, shown: false);
        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: 9, destination: 3);
    }

    // Level 8: cows to the dairy farm.
    static void DairyFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 200;
        k.Countryside(false, 0, end - 40, (stop - 20, stop + 20, -1));
        k.CallSetPiece(10);
        var field = k.At(stop, -22);
        k.Pen(field, k.YawAt(stop));
        var volume = k.Across("stoppoint8", stop);
        k.Arrow(10, volume);
        k.C.Level_cams[3] = k.Camera("Level_cams3", k.At(stop + 18, 8, 6), k.At(stop, -8, 1));
        k.C.extraob[12] = k.Walkers("extraob12", WorldModels.Cow, 4, field, k.At(stop - 2, -4), speed: 1.8f);
        k.C.extraob[13] = k.Cargo("extraob13", WorldModels.Cow, 2, 0.55f);
        k.C.population[4] = k.W.Herd(k.Root, "population4", WorldModels.Cow, k.At(100, k.Half + 14), 4, 4f, 81, shown: false);
        k.Farm(end - 20, k.Half + 10);
        k.DeliveryEnd(WorldModels.Barn, new Vector3(10, 7, 13), arrow: 11, destination: 4);
    }

    // Level 9: deer from the forest pen to the farm house.
    static void DeerFarm(Mode1LevelKit k)
    {
        float end = k.Course.Length;
        float stop = 240;
        k.Countryside(false, 0, end - 40);
        k.CallSetPiece(12);
        var pen = k.At(stop, k.Half + 14);
        k.Pen(pen, k.YawAt(stop));
        k.C.extraob[15] = k.W.Herd(k.Root, "extraob15", WorldModels.Deer, pen, 4, 3.5f, 91, shown: false);
        var volume = k.Across("stoppoint9", stop);
        k.Arrow(12, volume);
        k.C.extraob[16] = k.Cargo("extraob16", WorldModels.Deer, 3, 0.7f);
        k.C.population[5] = k.W.Herd(k.Root, "population5", WorldModels.Deer, k.At(120, -k.Half - 18), 3, 4f, 92, shown: false);
        k.Farm(end - 20, -k.Half - 10, cows: false);
        k.DeliveryEnd(WorldModels.Farmhouse, new Vector3(8.6f, 6, 7.6f), arrow: 13, destination: 5);
    }
}
