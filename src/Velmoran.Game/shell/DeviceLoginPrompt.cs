namespace Velmoran.Game;

/// <summary>What the user needs to finish a device login elsewhere: the code to enter, the address to open and how long the code lasts.</summary>
public sealed record DeviceLoginPrompt(string UserCode, string VerificationUri, int ExpiresInSeconds);
