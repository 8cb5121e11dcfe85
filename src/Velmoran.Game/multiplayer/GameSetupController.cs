using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The networked table: the same rules, states, piles, computer seats and layout as the single-player
/// table, with the numbers of <see cref="TableKind.Networked"/>. Each device plays its own whole game
/// here; the room service only makes its objects (every card of the shoe and one player object), so
/// that each has a network identity owned by this device. No move, turn or score goes to the room, and
/// the table answers no message of it.
/// </summary>
public sealed class GameSetupController : TableController
{
    /// <summary>The folder of the networked resources, and the two resources made from it.</summary>
    public const string ResourceFolder = "PhotonPrefabs";

    public const string CardResource = ResourceFolder + "/Card";

    public const string PlayerResource = ResourceFolder + "/Player";

    /// <summary>The tag of the object the player object is put under.</summary>
    public const string PlayersTag = "Players";

    /// <summary>Where each seat's player object stands, and its name.</summary>
    private static readonly (string LogLine, string Name, Vector3 Position)[] Spawns =
    [
        ("Creating spawned player 1", "Player1", new Vector3(0, -460, 0)),
        ("Creating spawned player 2", "Player2", new Vector3(-870, 0, 0)),
        ("Creating spawned player 3", "Player3", new Vector3(0, 460, 0)),
        ("Creating spawned player 4", "Player4", new Vector3(870, 0, 0)),
    ];

    /// <summary>The seat of the player object this device makes when the table starts; raised by one after it is made.</summary>
    public int PlayersInRoom;

    /// <summary>Made anew with each player object: the made seat's entry holds the stored player name, the others stay empty.</summary>
    public string[] joinedPlayerName = ["", "", "", ""];

    private PhotonNetworkManager? _network;

    public override TableKind Kind => TableKind.Networked;

    /// <summary>The parent of every card object (the card container of the single-player table).</summary>
    public ScreenObject CardContainer
    {
        get => Game;
        set => Game = value;
    }

    /// <summary>The player object this table made; null before it or after "failed to spawn all players".</summary>
    public ScreenObject? PlayerObject { get; private set; }

    private PhotonNetworkManager Network => _network ??= PhotonNetworkManager.Instance(Scene);

    /// <summary>The table's start: the player object first, then what every table does as it is made (the shoe).</summary>
    protected override void Awake()
    {
        if (!Network.Client.InRoom)
        {
            log("The networked table started outside a room: its objects are made on this device only.");
        }

        CreatePlayer();
        base.Awake();
    }

    /// <summary>Makes this device's player object for the seat <see cref="PlayersInRoom"/>, under the "Players" object, showing the stored name.</summary>
    public void CreatePlayer()
    {
        joinedPlayerName = ["", "", "", ""];
        if (PlayersInRoom is < 0 or >= Seats)
        {
            log("failed to spawn all players");
            Network.Client.LeaveRoom(becomeInactive: true);
            return;
        }

        var (line, name, position) = Spawns[PlayersInRoom];
        log(line);

        // Under the players' object the seat's position becomes the object's position within it.
        var obj = Network.Instantiate(PlayerResource, position, Quaternion.Identity, Scene.FindWithTag(PlayersTag) ?? GameObject);
        obj.Name = name;
        var stored = Platform.Settings.GetString(PlayerNameKey, "");
        joinedPlayerName[PlayersInRoom] = stored;
        if (FindText(obj) is { } shown)
        {
            shown.text = stored;
        }

        PlayerObject = obj;
        PlayersInRoom += 1;
    }

    /// <summary>Each card is made through the room service, at the origin, under the card container.</summary>
    protected override ScreenObject MakeCardObject() => Network.Instantiate(CardResource, Vector3.Zero, Quaternion.Identity, CardContainer);

    protected override string LossMessage(int score) => "Ye lost, scallywag $ \n Better try harder next time.";

    private static Text? FindText(ScreenObject obj)
    {
        if (obj.GetComponent<Text>() is { } here)
        {
            return here;
        }

        foreach (var child in obj.Children)
        {
            if (FindText(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
