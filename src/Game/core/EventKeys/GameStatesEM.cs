/// <summary>Game-state keys. The event manager keys on the value's name, so names stay unique across all key enumerations.</summary>
public enum GameStatesEM
{
    Paused = 0,
    EndGame = 1,
    StartGame = 2,
    OnWin = 3,
    OnFail = 4,
}
