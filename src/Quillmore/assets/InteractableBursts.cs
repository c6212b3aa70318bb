using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The bursts board objects throw when a ball hits them: a few particle emitters on one object, coloured
/// at each burst with the world's bumper-hit colours, and the point of the object the burst starts from.
/// </summary>
public static class InteractableBursts
{
    /// <summary>A burst of <paramref name="emitters"/> emitters (the root's own and its children's), spraying outwards.</summary>
    public static Template Burst(string name, int emitters, int count, float speed, float lifetime, float size)
        => new(name, rt =>
        {
            var root = rt.Scene.Create(name);
            for (int i = 0; i < emitters; i++)
            {
                var o = i == 0 ? root : rt.Scene.Create(name + " " + i, root, Vector3.Zero);
                o.particles = new ParticleBurst(o)
                {
                    count = count,
                    speed = speed * (1f - 0.2f * i),
                    lifetime = lifetime,
                    size = size * (1f - 0.15f * i),
                    gravity = -1.5f,
                };
            }
            return root;
        });

    /// <summary>Gives an object its burst: the template, where it starts, and how it is coloured and turned.</summary>
    public static void Give(Interactable it, SceneObject root, Template burst, float height, bool twoTone, bool randomRot, bool directional, float delay = 0f)
    {
        it.burst = burst;
        it.burstTransform = BoardTemplates.Node(root.Runtime, root, "BurstPoint", new Vector3(0, height, 0));
        it.useUIColors = true;
        it.isParticleSystem = true;
        it.twoTone = twoTone;
        it.randomRot = randomRot;
        it.directionalRotate = directional;
        it.burstDelay = delay;
    }
}
