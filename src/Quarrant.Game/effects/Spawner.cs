using System.Collections;
using Quarrant.Engine;
using Quarrant.Engine.Timing;

namespace Quarrant.Game.Effects;

/// <summary>
/// Makes <see cref="spawnCount"/> copies of a template, one every <see cref="spawnDelay"/> seconds, each drawn
/// before the ones made earlier. Enabling it again first takes away the copies of the last time.
/// </summary>
public sealed class Spawner : Behaviour
{
    public GameObject? spawnPrototype;
    public float spawnDelay = 0.1f;
    public int spawnCount = 5;

    public List<GameObject> spawnedObjects = new();

    protected override void OnEnable() => StartCoroutine(Spawn());

    protected override void OnDisable() => StopAllCoroutines();

    private IEnumerator Spawn()
    {
        foreach (var copy in spawnedObjects) Destroy(copy);
        yield return null;
        spawnedObjects.Clear();
        if (spawnPrototype == null) yield break;
        spawnPrototype.SetActive(false);
        var parent = spawnPrototype.Transform.Parent;
        var place = ScreenPlace.SiblingIndex(spawnPrototype.Transform);
        for (var i = 0; i < spawnCount; i++)
        {
            var copy = Instantiate(spawnPrototype);
            copy.Transform.SetParent(parent, false);
            spawnedObjects.Add(copy);
            copy.SetActive(true);
            copy.Transform.SetSiblingIndex(place);
            if (spawnDelay > 0f) yield return new WaitForSeconds(spawnDelay);
        }
    }
}
