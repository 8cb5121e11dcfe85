namespace Velmoran.Game;

/// <summary>The sign-in's part of the multiplayer session as plain values, for a game run without a session manager.</summary>
public sealed class MultiplayerProfile : IMultiplayerProfile
{
    public bool isFacebookLogined { get; set; }

    public string NickName { get; set; } = "";
}
