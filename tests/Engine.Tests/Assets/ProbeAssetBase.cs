/*
 * Gives ProbeAsset an inherited private field, which outside code reads only through Hidden.
 */
using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

public abstract class ProbeAssetBase : DataAsset
{
    private int _hidden = 3;
    public int Hidden => _hidden;
}
