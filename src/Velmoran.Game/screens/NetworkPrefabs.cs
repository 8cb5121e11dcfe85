using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The templates of the networked resources "PhotonPrefabs/Card" and "PhotonPrefabs/Player", from which
/// this device's objects and the copies of the other players' objects are made.
/// </summary>
public static class NetworkPrefabs
{
    /// <summary>Where the player's name plate lies from the player object: left of seat 0's hand (drawn under it), clear of seat 1's plate.</summary>
    public static readonly Vector2 NamePlateOffset = new(-520, 0);

    public static readonly Vector2 NamePlateSize = new(240, 48);

    public static void Register(Scene scene)
    {
        // A card is a bare object: the table that made it gives it its picture, its box and its card.
        scene.Templates.Register(GameSetupController.CardResource, (s, parent) => s.CreateObject("Card", parent));
        scene.Templates.Register(GameSetupController.PlayerResource, MakePlayer);
    }

    /// <summary>A player object: its camera object, switched on only on the device that made it, shows the name on a plate.</summary>
    private static ScreenObject MakePlayer(Scene scene, ScreenObject? parent)
    {
        var obj = scene.CreateObject("Player", parent);
        var cam = scene.CreateObject("PlayerCam", obj);
        cam.SetActive(false);
        var plate = Ui.Node(scene, cam, "NamePlate", NamePlateOffset);
        Ui.AddImage(plate, ShellPictures.Nameplate, NamePlateSize);

        // Light letters: the plate is dark wood.
        Ui.Text(scene, plate, "Name", Vector2.Zero, "", Ui.LabelSize, Ui.Parchment).MaxWidth = NamePlateSize.X - TableScreenLayout.NamePlateMargin;
        obj.AddComponent<player>().playerCam = cam;
        return obj;
    }
}
