using System.Globalization;
using Quillmoor.Modules.Saving.Runtime;

/// <summary>Stored player values shared by the popups.</summary>
public static class GlobalParameters
{
    public const string LevelNumberKey = "LEVELNUM";

    /// <summary>
    /// The stored level number, a double kept as text in the current culture's number format (default "1"). Text
    /// that is no number reads as 1, so a damaged value cannot stop the win popup's continue.
    /// </summary>
    public static double DoubleLevelNumber
    {
        get
        {
            var text = SaveManager.Load(LevelNumberKey, "1");
            return double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var value) ? value : 1d;
        }
        set => SaveManager.Save(LevelNumberKey, value.ToString(CultureInfo.CurrentCulture));
    }
}
