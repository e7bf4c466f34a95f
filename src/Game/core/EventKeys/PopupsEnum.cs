/// <summary>Popup request keys. The event manager keys on the value's name, so names stay unique across all key enumerations.</summary>
public enum PopupsEnum
{
    OpenStartGame = 0,
    OpenLosePopup = 1,

    /// <summary>Payload: the currency reward to show.</summary>
    OpenWinPopup = 2,
}
