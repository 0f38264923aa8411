using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.Physics;
using Glyphcrawl.Game.Player;

namespace Glyphcrawl.Game.World;

/// <summary>A coin: touched by the player, it goes, adds to the run score and plays the coin sound.</summary>
public sealed class CoinScript : Behaviour
{
    public SceneObject? Player;

    protected override void OnStart() => Player = Scene.Find(ObjectNames.Player);

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag != GameTags.Player)
        {
            return;
        }
        Destroy(SceneObject);
        PlayerScript? player = Player?.GetComponent<PlayerScript>();
        player?.AddScore();
        player?.CoinAudio();
    }
}

/// <summary>A pickup that only removes itself when the player touches it; what the player gains comes from his own contact rules.</summary>
public sealed class ArmorScript : Behaviour
{
    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag == GameTags.Player)
        {
            Destroy(SceneObject);
        }
    }
}

/// <summary>A weapon pickup: removes itself when the player touches it; the player's contact rules arm him.</summary>
public sealed class PickupWeapons : Behaviour
{
    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag == GameTags.Player)
        {
            Destroy(SceneObject);
        }
    }
}

/// <summary>Removes its object when it touches the kill volume named "GAMEOVER".</summary>
public sealed class DestroyObject : Behaviour
{
    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Name == ObjectNames.GAMEOVER)
        {
            Destroy(SceneObject);
        }
    }
}

/// <summary>The trader's gravity ware: touched by the player, it halves the scene's gravity for the rest of the run and goes.</summary>
public sealed class GravityWare : Behaviour
{
    public float factor = 0.5f;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag != GameTags.Player)
        {
            return;
        }
        if (Host?.Physics is IPhysicsWorld world)
        {
            world.Gravity *= factor;
        }
        Destroy(SceneObject);
    }
}
