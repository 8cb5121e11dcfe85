/*
 * Checks how the waiting room merges the master's countdown into its own timers and how it prints
 * the time left. Built supplies a room with both readiness flags off, and each test then sets one
 * timer and calls the method concerned directly, so no clock runs in between.
 */
namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>The waiting room's countdown arithmetic, on a waiting room built outside any room.</summary>
public class LobbyRoomControllerTests
{
    private static LobbyRoomController Built()
    {
        var scene = new Scene(new Platform());
        var room = WaitingRoomScreen.Build(scene, new MultiplayerOptions { MaxWaitTime = 20, MaxFullRoomWaitTime = 5 }).Controller;
        // Two players and both flags off keep the room waiting, so a call changes only what the
        // test looks at.
        room.playerCount = 2;
        room.readyToCountDown = false;
        room.readyToStart = false;
        return room;
    }

    [Theory]
    // full room's timer before, the master's countdown, the timers after: shown, not full, full
    [InlineData(5f, 12.5f, 12.5f, 12.5f, 5f)]
    [InlineData(5f, 3f, 3f, 3f, 3f)]
    [InlineData(5f, 5f, 5f, 5f, 5f)]
    public void The_masters_countdown_replaces_this_devices_and_the_full_rooms_only_where_shorter(float fullBefore, float timeIn, float shown, float notFull, float full)
    {
        var room = Built();
        room.fullRoomTimer = fullBefore;

        // The shown and not-full timers take the incoming value outright, while the full-room
        // timer takes the smaller one: 5 against 12.5 stays 5, and 5 against 3 becomes 3.
        room.RPC_SyncTimer(timeIn);

        Assert.Equal((shown, notFull, full), (room.timerToStartGame, room.notFullRoomTimer, room.fullRoomTimer));
        Assert.False(room.readyToCountDown || room.readyToStart);
    }

    [Theory]
    [InlineData(9.4f, "09")]
    [InlineData(10.6f, "11")]
    [InlineData(20f, "20")]
    public void The_countdown_shows_whole_seconds_in_at_least_two_digits(float timer, string shown)
    {
        var room = Built();
        room.timerToStartGame = timer;

        // The text is rounded, not cut: 10.6 shows as 11. The timer itself keeps its fraction.
        room.WaitingForMorePlayers();

        Assert.Equal(shown, room.timerToStartDisplay!.text);
        Assert.Equal(timer, room.timerToStartGame);
    }
}
