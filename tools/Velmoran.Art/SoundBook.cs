namespace Velmoran.Art;

/// <summary>Every sound of the desktop game, by the name the game plays it under.</summary>
internal static class SoundBook
{
    public static void MakeAll(SoundSet sounds)
    {
        sounds.Add("card", CardSnap.Make());
        sounds.Add("button", WoodClick.Make());
        sounds.Add("menu-music", ShantyTune.Make());
    }
}
