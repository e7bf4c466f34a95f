using Brelt.Engine;
using Utils.TriggerAction.Triggers.Base;

namespace Utils.TriggerAction.Triggers.Behaviour;

/// <summary>Fires when a named input button goes up, goes down, or every frame while it is held, per its mode.</summary>
public sealed class ButtonMonoTrigger : MonoTrigger
{
    public enum Mode
    {
        Up = 0,
        Down = 1,
        Hold = 2,
    }

    private string _buttonName = "Fire 1";
    private Mode _mode;

    public bool IsButtonUp() => _mode == Mode.Up && Controls.GetButtonUp(_buttonName);

    public bool IsButtonDown() => _mode == Mode.Down && Controls.GetButtonDown(_buttonName);

    public bool IsButtonHeld() => _mode == Mode.Hold && Controls.GetButton(_buttonName);

    protected override void OnFrame()
    {
        if (IsButtonUp() || IsButtonDown() || IsButtonHeld())
            FireAction();
    }
}
