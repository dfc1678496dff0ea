using Raylib_cs;
using Zovanteer.Engine.Desktop.Ui;
using Zovanteer.Engine.Scene;

namespace Zovanteer.App.Showcase;

/// <summary>
/// The scene the App shows until the game lands: lit meshes, sky, rope, confetti and a UI layer with every
/// picture kind, rich text and a button whose clicks count up and change its colour.
/// </summary>
public sealed class ShowcaseScene
{
    private readonly ShowcaseUi.Parts _ui;
    private readonly ShowcaseWorld3D.Parts _world3D;

    private ShowcaseScene(ShowcaseUi.Parts ui, ShowcaseWorld3D.Parts world3D, int meshCount)
    {
        _ui = ui;
        _world3D = world3D;
        MeshCount = meshCount;
        _ui.Button.Clicked.Add(OnClicked);
    }

    public int Clicks { get; private set; }
    public int MeshCount { get; }
    public int UiElementCount => _ui.ElementCount;

    /// <summary>Raised after a click has been handled (the counter and colour already changed).</summary>
    public event Action? ButtonClicked;

    /// <summary>Builds the scene in the world; call after the window is open (the texture is made on the GPU).</summary>
    public static ShowcaseScene Build(World world, TextureStore textures, int meshCount)
    {
        textures.Add(ShowcaseUi.GradientTexture, MakeGradientTexture());
        var world3D = ShowcaseWorld3D.Build(world, meshCount);
        var ui = ShowcaseUi.Build(world);
        var motion = world.CreateObject("Showcase Motion").Add<ShowcaseMotion>();
        motion.World3D = world3D;
        motion.Ui = ui;
        // Meshes: the spiral plus the walls, floor and ledges.
        return new ShowcaseScene(ui, world3D, meshCount + 9);
    }

    private void OnClicked()
    {
        Clicks++;
        _ui.Counter.Text = $"Clicks: {Clicks}";
        _ui.ButtonPicture.Color = Palette.ButtonCycle[Clicks % Palette.ButtonCycle.Length];
        _world3D.Confetti.EmitNow(80);
        ButtonClicked?.Invoke();
    }

    private static Texture2D MakeGradientTexture()
    {
        Image image = Raylib.GenImageGradientRadial(128, 128, 0.1f, new Color(255, 236, 140, 255), new Color(255, 92, 150, 255));
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
