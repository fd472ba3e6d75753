/*
 * Builds the screen where the player picks one of two roads or opens another game. Build adds a
 * Mode component and then lays out the canvas, naming Mode's methods with nameof so that each
 * button calls one of them. The objects Mode has to reach later (coin label, locked card, internet
 * panel) are stored in its fields. Nothing here decides whether the road is locked; Build only
 * puts the cover in place.
 */
using System.Numerics;
using Drover.Engine;
using Drover.Game.Shell;

namespace Drover.Game.Scenes;

/// <summary>The mode screen: two big road cards, the first locked until a video is asked for, and other games below.</summary>
public static class ModeScene
{
    public const string HillHaulerAddress = "https://drover-game.example.com/more/hill-hauler";
    public const string TractorTownAddress = "https://drover-game.example.com/more/tractor-town";

    public static void Build(SceneBuilder b)
    {
        MenuBackdrop.Build(b, MenuBackdrop.Mode);
        var mode = b.Create("Mode").AddComponent<Mode>();

        var canvas = MenuKit.Screen(b, "CHOOSE YOUR ROAD");
        MenuKit.Back(canvas, mode, nameof(Mode.Back));
        mode.totalcoins = MenuKit.Coins(canvas);

        var size = new Vector2(430, 250);
        // The locked road: its lock is child 0 and lets clicks through to the card, which asks for the video.
        var driving = MenuKit.Card(canvas, "mode2btn", "truck", "FARM MISSIONS", "Pick a truck in the garage", UiKit.Center, new Vector2(-235, -20), size,
            mode, nameof(Mode.driving), Palette.Primary, firstChild: card =>
            {
                var cover = MenuKit.LockCover(card, 100, padlockAt: new Vector2(140, -50));
                var tag = UiKit.Element(cover, "Tag", UiKit.TopCenter, new Vector2(0, 0), new Vector2(330, 44));
                var ti = UiKit.Paint(tag, Palette.Danger, ImageShape.Rounded, 18f);
                ti.borderColor = Palette.TextLight;
                ti.borderWidth = 3f;
                // The tag lies over the card, so its image must stay out of hit testing or it
                // would take presses meant for the card.
                ti.raycastTarget = false;
                MenuKit.Icon(tag, "Video", "video", UiKit.MiddleLeft, new Vector2(32, 0), 30, Palette.TextLight);
                UiKit.Label(tag, "Text", "WATCH A VIDEO TO UNLOCK", UiKit.MiddleLeft, new Vector2(185, 0), new Vector2(260, 36), 21f, Palette.TextLight, bold: true);
            });
        // Despite its name, mode2btn holds the Farm Missions card, whose press calls Mode.driving;
        // the Animal Express card calls Mode.mode2.
        mode.mode2btn = driving.gameObject;
        UiKit.FocusFirst(canvas, driving);

        MenuKit.Card(canvas, "Mode2Button", "star", "ANIMAL EXPRESS", "Ten quick deliveries", UiKit.Center, new Vector2(235, -20), size,
            mode, nameof(Mode.mode2), Palette.Grass.Scale(0.88f));

        UiKit.Label(canvas, "MoreTitle", "MORE GAMES", UiKit.BottomRight, new Vector2(-270, -150), new Vector2(440, 36), 26f, Palette.Title, bold: true);
        // Both game buttons call Mode.addgame and differ there only in the address passed as its
        // argument.
        MenuKit.IconLabelButton(canvas, "HillHauler", "truck", "Hill Hauler", UiKit.BottomRight, new Vector2(-385, -80), new Vector2(220, 76),
            mode, nameof(Mode.addgame), Palette.Secondary.Scale(0.85f), 24f, HillHaulerAddress);
        MenuKit.IconLabelButton(canvas, "TractorTown", "garage", "Tractor Town", UiKit.BottomRight, new Vector2(-150, -80), new Vector2(220, 76),
            mode, nameof(Mode.addgame), Palette.Calm, 24f, TractorTownAddress);

        mode.internetpanel = MenuKit.InternetPanel(canvas, "Connect to the internet to watch a short video and open Farm Missions.");
    }
}
