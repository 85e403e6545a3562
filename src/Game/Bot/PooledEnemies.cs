using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Enemies;

namespace FlumboozleBirds.Game.Bot;

/// <summary>
/// The enemy pool's birds with the parts a bot reads of them, looked up once per pool rather than
/// on every look: the pool is filled when the scene is built and keeps its birds, so the lists are
/// built again only when another pool (a new scene) or another number of birds shows up.
/// </summary>
public sealed class PooledEnemies
{
    private readonly List<SceneObject> _birds = [];
    private readonly List<EnemyAI?> _ais = [];
    private readonly List<CircleCollider2D?> _colliders = [];
    private EnemyModeManager? _pool;

    public int Count => _birds.Count;

    /// <summary>Brings the lists up to the pool in the loaded scene; false when there is none.</summary>
    public bool Refresh()
    {
        if (EnemyModeManager.Instance is not { } pool)
        {
            _pool = null;
            _birds.Clear();
            _ais.Clear();
            _colliders.Clear();
            return false;
        }

        if (pool == _pool && pool.Enemies.Count == _birds.Count)
        {
            return true;
        }

        _pool = pool;
        _birds.Clear();
        _ais.Clear();
        _colliders.Clear();
        foreach (var bird in pool.Enemies)
        {
            _birds.Add(bird);
            _ais.Add(bird.GetComponent<EnemyAI>());
            _colliders.Add(bird.GetComponent<CircleCollider2D>());
        }

        return true;
    }

    public SceneObject Bird(int index) => _birds[index];

    public EnemyAI? Ai(int index) => _ais[index];

    public CircleCollider2D? Collider(int index) => _colliders[index];
}
