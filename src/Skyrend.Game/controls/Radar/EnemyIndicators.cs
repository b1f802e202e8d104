/*
 * Attaches an EnemyIndicate to tagged enemies in a single pass at Start; each then runs its own
 * arrow, and enemies spawned later are not picked up here.
 */
using Skyrend.Runtime;

namespace Vardo.Skyrend.Radar;

/// <summary>Gives every enemy of the sortie its edge indicator on the first frame (enemy helicopters included).</summary>
public sealed class EnemyIndicators : Component
{
    public GameObject? indicateTemplate;
    public float range = 500f;

    readonly List<GameObject> found = new();

    public override void Start()
    {
        foreach (var tag in Tags.Enemies)
        {
            found.Clear();
            GameObject.FindGameObjectsWithTag(tag, found);
            foreach (var enemy in found)
            {
                // An enemy that already carries an indicator keeps its own template and range.
                if (enemy.GetComponent<EnemyIndicate>() != null)
                {
                    continue;
                }
                var indicate = enemy.AddComponent<EnemyIndicate>();
                // Must be set before EnemyIndicate.Start, which makes no arrow from a null
                // template.
                indicate.indicateTemplate = indicateTemplate;
                indicate.mDistance = range;
            }
        }
    }
}
