namespace EventSystem.Runtime.Bus.Interfaces;

/// <summary>Marks a class as an event object that can travel on the typed bus.</summary>
public interface IEvent;
