using System.Globalization;
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime;

/// <summary>Stored player values shared by the popups.</summary>
public static class GlobalParameters
{
    public const string LevelNumberKey = "LEVELNUM";

    /// <summary>
    /// The stored level number, a double kept as text in the current culture's number format (default "1"). Text
    /// that is no number reads as 1, with an error naming the key, so a damaged value cannot stop the win popup's continue.
    /// </summary>
    public static double DoubleLevelNumber
    {
        get
        {
            var text = SaveManager.Load(LevelNumberKey, "1");
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var value) && double.IsFinite(value))
                return value;
            Log.Error($"The stored level number '{LevelNumberKey}' holds '{text}', which is no number; it counts as 1.");
            return 1d;
        }
        set => SaveManager.Save(LevelNumberKey, value.ToString(CultureInfo.CurrentCulture));
    }
}
