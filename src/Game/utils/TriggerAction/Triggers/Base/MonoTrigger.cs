using Brelt.Engine;
using Utils.Triggers.Actions;
using EngineBehaviour = Brelt.Engine.Behaviour;

namespace Utils.TriggerAction.Triggers.Base;

/// <summary>Notices something (a contact, a zone entry, a button, a frame) and fires its one action.</summary>
public abstract class MonoTrigger : EngineBehaviour
{
    public ActionBase? Action;

    /// <summary>Fires <see cref="Action"/>; a trigger without one (or whose action was destroyed) does nothing.</summary>
    public void FireAction()
    {
        if (EngineObject.Exists(Action))
            Action!.Fire();
    }
}
