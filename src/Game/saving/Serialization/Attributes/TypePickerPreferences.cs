using Brelt.Engine;

namespace Quillmoor.Modules.Utils.Serialization.Attributes;

/// <summary>The colours the editor's type picker marks a valid and an invalid choice with.</summary>
[Serializable]
public sealed class TypePickerPreferences
{
    public Color ValidColor = new(0, 1, 0, 1);

    public Color InvalidColor = new(1, 0, 0, 1);
}
