using EventSystem.Runtime.Bus.Configuration;
using EventSystem.Runtime.Bus.Interfaces;

namespace EventSystem.Runtime.Bus;

/// <summary>The process-wide bus, with the default configuration, made on first use and kept for the whole run.</summary>
public static class GlobalEventBus
{
    private static EventBus? _instance;

    public static EventBus Instance
    {
        get
        {
            // Made safely even when the first uses race: the loser's bus is dropped before anyone saw it.
            if (_instance is null)
                Interlocked.CompareExchange(ref _instance, new EventBus(EventBusConfiguration.Default), null);
            return _instance;
        }
    }

    public static void Publish<TEvent>(TEvent eventItem)
        where TEvent : class, IEvent => Instance.Publish(eventItem);
}
