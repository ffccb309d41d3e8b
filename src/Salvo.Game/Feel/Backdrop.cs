using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The space beside the field on a landscape window: the level's floor colour, deepened, as the background, and a
/// halftone of small lozenges in a lighter shade that shrink away from the walls, as if the field lit them. It is
/// one flat mesh in one draw, and static, so a frame with nothing moving stays undrawn. On a portrait window the
/// halftone is hidden and the background keeps its usual colour.
/// </summary>
public class Backdrop : Behaviour
{
    public MeshRenderer? floor;
    public MeshRenderer? dots;
    public Camera? view;

    private Material? shown;
    private ScreenSizeWatch size;
    private readonly Material dotMaterial = new("BackdropDots", Color.White) { Unlit = true };

    protected override void Start()
    {
        if (dots is not null)
        {
            dots.Mesh = BackdropArt.Dots;
            dots.SharedMaterial = dotMaterial;
        }
        size.Mark();
        Apply();
    }

    protected override void Update()
    {
        if (size.Changed() || floor?.SharedMaterial != shown)
        {
            Apply();
        }
    }

    private void Apply()
    {
        shown = floor?.SharedMaterial;
        var landscape = ScreenLayout.IsLandscape(Runtime.Current.ScreenWidth, Runtime.Current.ScreenHeight);
        if (dots is not null)
        {
            dots.Enabled = landscape;
        }
        if (view is null)
        {
            return;
        }
        if (!landscape || shown is null)
        {
            view.BackgroundColor = Palette.CameraBackground;
            return;
        }
        var (back, dot) = BackdropArt.Colours(shown.Color);
        view.BackgroundColor = back;
        dotMaterial.Color = dot;
    }
}
