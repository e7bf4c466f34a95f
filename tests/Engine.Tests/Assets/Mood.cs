/*
 * Two moods that give ProbeAsset an enum field; Calm is zero, so unset fields read Calm.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

public enum Mood
{
    Calm,
    Angry,
}
