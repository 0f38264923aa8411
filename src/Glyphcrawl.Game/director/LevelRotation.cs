using System.Numerics;
using Glyphcrawl.Engine.Core;

namespace Glyphcrawl.Game.Director;

/// <summary>Turns the current level object slowly about its own x axis: 0.1 degree per frame.</summary>
public sealed class LevelRotation : Behaviour
{
    public SceneObject? Level;

    protected override void OnFrame()
    {
        Level = Scene.Find(ObjectNames.LevelClone);
        Level?.Transform.RotateLocal(Vector3.UnitX, 0.1f);
    }
}
