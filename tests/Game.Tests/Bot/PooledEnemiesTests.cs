/*
 * Checks that PooledEnemies drops the birds of an earlier scene once another scene is loaded, and
 * that its bird, AI and collider lists stay aligned by index with the pool.
 */
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;

namespace FlumboozleBirds.Game.Tests.Bot;

public sealed class PooledEnemiesTests
{
    [Fact]
    public void The_kept_birds_follow_the_scene_that_is_loaded_even_when_its_pool_is_as_big()
    {
        var first = new GameFixture();
        var enemies = new PooledEnemies();
        Assert.True(enemies.Refresh());
        Assert.Same(first.Host.Scene, enemies.Bird(0).Scene);

        // Both scenes come from the same fixture, so comparing pool sizes alone would not reveal
        // the change.
        var second = new GameFixture();
        var pool = second.Host.Scene.FindComponent<EnemyModeManager>()!;

        Assert.True(enemies.Refresh());
        Assert.Equal(pool.Enemies.Count, enemies.Count);
        for (var i = 0; i < enemies.Count; i++)
        {
            Assert.Same(pool.Enemies[i], enemies.Bird(i));
            Assert.Same(pool.Enemies[i].GetComponent<EnemyAI>(), enemies.Ai(i));
            Assert.Same(pool.Enemies[i].GetComponent<CircleCollider2D>(), enemies.Collider(i));
        }
    }
}
