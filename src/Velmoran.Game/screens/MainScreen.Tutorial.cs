using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// Layer 3, the tutorial: the black the video plays on. The main menu's Tutorial button shows it and
// plays the video; when the video is over the main menu comes back.
public sealed partial class MainScreen
{
    /// <summary>The tutorial video's player, on layer 3.</summary>
    public StreamVideo Video { get; private set; } = null!;

    private ScreenObject BuildTutorial(ScreenObject layers)
    {
        var layer = _scene.CreateObject("Tutorial", layers);
        var black = Ui.Image(_scene, layer, "Black", Vector2.Zero, null, new Vector2(Ui.Width, Ui.Height), catchesPointer: true);
        black.color = new Rgba(0, 0, 0, 1);
        Video = layer.AddComponent<StreamVideo>();
        Video.ended = () => Menu.loadLayer(MenuManager.MainMenuLayer);
        return layer;
    }

    /// <summary>The Tutorial button: the tutorial layer, and the video played over it.</summary>
    private void PlayTutorial()
    {
        Menu.loadLayer(TutorialLayer);
        Video.play();
    }
}
