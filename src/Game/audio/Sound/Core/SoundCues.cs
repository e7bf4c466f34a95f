namespace Quillmoor.Modules.Sound.Runtime.Core;

/// <summary>
/// The names of the effects the game plays where its actions happen; each is a key of the sound library
/// (Configs/SoundConfig), played through <see cref="SoundPlayer.PlaySoundFx"/>.
/// </summary>
public static class SoundCues
{
    public const string Button = "Click";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string Purchase = "Upgrade_Successful";
    public const string Grab = "Grab";
    public const string LetGo = "LetGo";
    public const string Bite = "Bite";
    public const string Shot = "Shot";
    public const string Swat = "Swat";
    public const string Hit = "Hit";
    public const string SlipperTaken = "SlipperTaken";
    public const string Coin = "Coin";

    /// <summary>Every cue, for checks that the library has them all.</summary>
    public static readonly string[] All = [Button, Win, Lose, Purchase, Grab, LetGo, Bite, Shot, Swat, Hit, SlipperTaken, Coin];
}
