using System.Numerics;
using Engine;

namespace Tolm.Core;

public partial class BaseFXManager
{
    /// <summary>
    /// One effect slot: a private copy of its template, kept under the effects manager, played in one of the
    /// <see cref="CreationMode"/>s. Serialised with its owner.
    /// </summary>
    /// <remarks>Main thread only. A slot is uninitialised until <see cref="Initialize"/> succeeds; every play before then logs an error.</remarks>
    public abstract class BaseFX
    {
        /// <summary>The effect template; replaced by the slot's private copy once initialised.</summary>
        public GameObject? template;

        public CreationMode creationMode = CreationMode.INSTANTIATE;

        /// <summary>Copies made at once for <see cref="CreationMode.INSTANTIATE_POOLED"/>.</summary>
        public int poolSize = 32;

        public bool isInitialized;

        /// <summary>The particle system on the copy's root object, if any.</summary>
        public ParticleSystem? rootParticles;

        /// <summary>Every particle system on the copy and its active descendants, the root first.</summary>
        public List<ParticleSystem> cachedParticles = [];

        /// <summary>For <see cref="CreationMode.CACHE_AND_EMIT"/>: particles to emit on each play, per cached system.</summary>
        public List<int> cachedParticleEmissionAmounts = [];

        /// <summary>Makes the slot's private copy under the effects manager and prepares it for the slot's mode.</summary>
        public virtual void Initialize()
        {
            if (template == null)
            {
                Debug.LogError("An effect was not initialized because it has no template set");
                return;
            }

            var manager = instance;
            var parent = manager != null ? manager.Transform : null;
            var copy = Instantiate(template, parent);
            template = copy;

            rootParticles = copy.GetComponent<ParticleSystem>();
            cachedParticles.Clear();
            cachedParticleEmissionAmounts.Clear();
            CollectParticles(copy, cachedParticles);

            copy.SetActive(false);
            if (creationMode is CreationMode.CACHE_AND_PLAY or CreationMode.CACHE_AND_EMIT)
            {
                foreach (var system in cachedParticles)
                {
                    system.PlayOnAwake = false;
                    system.Looping = false;
                    system.StopAction = ParticleSystemStopAction.None;
                    system.SimulationSpace = ParticleSystemSimulationSpace.World;
                    cachedParticleEmissionAmounts.Add(system.Bursts.Count > 0 ? system.Bursts[0].maxCount : 0);
                }

                // The one object every play reuses: idle in place until moved.
                copy.SetActive(true);
            }
            else
            {
                if (rootParticles != null)
                {
                    foreach (var system in cachedParticles)
                    {
                        system.PlayOnAwake = false;
                        system.StopAction = ParticleSystemStopAction.None;
                    }

                    rootParticles.PlayOnAwake = true;
                    if (rootParticles.StopAction is ParticleSystemStopAction.None or ParticleSystemStopAction.Disable)
                    {
                        rootParticles.StopAction = ParticleSystemStopAction.Destroy;
                    }
                }

                if (creationMode == CreationMode.INSTANTIATE_POOLED)
                {
                    if (rootParticles != null && rootParticles.StopAction != ParticleSystemStopAction.Callback)
                    {
                        Debug.LogWarning(
                            "The particles of " + copy.Name + " had no stop callback and would not have worked with the pool; fixed at run time",
                            copy);
                        rootParticles.StopAction = ParticleSystemStopAction.Callback;
                        if (copy.GetComponent<ParticlePoolRelease>() == null)
                        {
                            copy.AddComponent<ParticlePoolRelease>();
                        }
                    }

                    PoolManager.WarmPool(copy, poolSize, parent);
                }
            }

            isInitialized = true;
        }

        /// <summary>
        /// Plays the effect at <paramref name="position"/>. Returns the new object when copies are made
        /// (<see cref="CreationMode.INSTANTIATE"/>, <see cref="CreationMode.INSTANTIATE_POOLED"/>); nothing in the cache
        /// modes and on failure.
        /// </summary>
        public virtual GameObject? Play(Vector3 position)
        {
            var copy = template;
            if (!isInitialized || copy == null)
            {
                var name = copy != null ? copy.Name : "(NULL)";
                Debug.LogError("The effect " + name + " was not initialized! Remember to call Initialize() on your custom FX");
                return null;
            }

            switch (creationMode)
            {
                case CreationMode.INSTANTIATE:
                    {
                        var made = Instantiate(copy);
                        made.Transform.Position = position;
                        made.SetActive(true);
                        PlayChildren(made);
                        return made;
                    }

                case CreationMode.INSTANTIATE_POOLED:
                    {
                        var made = PoolManager.SpawnObject(copy, position, Quaternion.Identity);
                        PlayChildren(made);
                        return made;
                    }

                case CreationMode.CACHE_AND_PLAY:
                    copy.Transform.Position = position;
                    if (rootParticles != null)
                    {
                        rootParticles.Play(true);
                    }
                    else
                    {
                        // No system on the root to lead: every cached one plays by itself.
                        foreach (var system in cachedParticles)
                        {
                            system.Play(false);
                        }
                    }

                    return null;

                case CreationMode.CACHE_AND_EMIT:
                    copy.Transform.Position = position;
                    for (var i = 0; i < cachedParticles.Count; i++)
                    {
                        cachedParticles[i].Emit(cachedParticleEmissionAmounts[i]);
                    }

                    return null;

                default:
                    return null;
            }
        }

        // The root plays on wake by itself; its child systems follow it, as one effect.
        private static void PlayChildren(GameObject made)
        {
            var root = made.GetComponent<ParticleSystem>();
            if (root != null)
            {
                root.Play(true);
            }
        }

        private static void CollectParticles(GameObject go, List<ParticleSystem> into)
        {
            foreach (var system in go.GetComponents<ParticleSystem>())
            {
                into.Add(system);
            }

            foreach (var child in go.Transform.Children)
            {
                if (child.GameObject.ActiveSelf)
                {
                    CollectParticles(child.GameObject, into);
                }
            }
        }
    }
}
