/*
 * Builds the loading picture in one call: a camera that supplies the background colour, then a
 * canvas with the title and a row of balls, one per entry in the colour table.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The loader scene's picture, shown while the first level is made: the game's title over its background, with a
/// row of coloured balls under it.
/// </summary>
internal static class LoaderTemplate
{
    public const string Title = "Salvo";

    private static readonly uint[] BallColours = { 0xFF6B6B, 0xFFD43B, 0x69DB7C, 0x4DABF7, 0xF783AC };

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Palette.CameraBackground;

        var root = new GameObject("LoaderCanvas", ui: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ScreenMatchMode = ScreenMatchMode.Expand;

        var title = Ui.Label("txtTitle", root.Transform, Title, 230, Color.White);
        // Offsets grow downwards here: -60 lifts the title above the screen's centre, and the
        // row's 130 drops it below.
        Ui.Rect(title).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1000, 300));
        var text = title.GetComponent<Text>()!;
        text.Outline = 8f;
        text.OutlineColor = Color.FromHex(0x0F1830, 0.8f);
        text.Shadow = new Vector2(0, 12);

        var row = Ui.Element("Balls", root.Transform);
        Ui.Rect(row).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(BallColours.Length * 90, 60));
        for (var i = 0; i < BallColours.Length; i++)
        {
            var ball = Ui.Element("Ball" + i, row.Transform);
            // Each ball takes a 90-wide slot, 60 for itself and 15 on either side. With five
            // colours the row is 450 wide and the last ball spans 375 to 435, so the row stays
            // centred when colours are added or removed.
            Ui.Rect(ball).Place(new Vector2(0, 0.5f), new Vector2(15 + i * 90, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
            var image = ball.AddComponent<Image>();
            image.Sprite = Sprites.Ball;
            image.Color = Color.FromHex(BallColours[i]);
        }
    }
}
