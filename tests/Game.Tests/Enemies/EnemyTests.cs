/*
 * Tests enemies from spawn to their return to the pool: their colour, their fall, and what happens
 * when they touch the player. Contact has two outcomes: a hanging player loses health and knocks
 * the enemy away, while a flying one slices it and earns a kill. The contact tests share one path,
 * which is to spawn an enemy, kill its fall tween, move it to the player and step the host so that
 * the contact is handled. The last test ends the level with enemies and shots still out.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Game.Tests.Enemies;

public sealed class EnemyTests
{
    /// <summary>
    /// A colour that no entry uses, so that finding it after Initialize proves the renderers were
    /// left alone.
    /// </summary>
    private static readonly Color Template = Color.FromHex("#123456");
    private static readonly Color Low = Color.FromHex("#FF0000");
    private static readonly Color Mid = Color.FromHex("#00FF00");
    private static readonly Color High = Color.FromHex("#0000FF");

    /// <summary>
    /// The entries start at 0 (or 0.1), 0.3 and 0.7. At progress 0.5 the first two qualify and the
    /// higher, 0.3, wins, which gives green; at 0.05 with a first entry of 0.1 none qualifies.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.0f, "#00FF00")]   // the 0.3 entry: highest not above the progress
    [InlineData(0.2f, 0.0f, "#FF0000")]
    [InlineData(0.7f, 0.0f, "#0000FF")]   // an entry exactly at the progress counts
    [InlineData(1.3f, 0.0f, "#0000FF")]
    [InlineData(0.05f, 0.1f, "#123456")]  // even the first entry lies above: the template's colour stays
    public void Colour_follows_the_progress(float progress, float firstMinProgress, string expected)
    {
        using var scene = new EnemyScene();
        var pool = scene.AddEnemyPool(start: 1);
        var enemy = pool.Getitem().GameObject.Require<DefaultEnemyBehaviour>();
        // The template's own entries are removed, so that only the three added here can decide the
        // colour.
        enemy.EnemyColors.Clear();
        enemy.EnemyColors.Add(new EnemyColor(firstMinProgress, Low));
        enemy.EnemyColors.Add(new EnemyColor(0.3f, Mid));
        enemy.EnemyColors.Add(new EnemyColor(0.7f, High));
        // The renderers are painted before Initialize because the last row expects this colour to
        // survive it.
        foreach (var r in enemy.RegularRenderers) r.Material.Color = Template;
        foreach (var r in enemy.SlicedRenderers) r.Material.Color = Template;

        enemy.Initialize(progress);

        var want = Color.FromHex(expected);
        // Assert.All passes on an empty list, so these two checks keep the colour checks from
        // passing with no renderers at all.
        Assert.NotEmpty(enemy.RegularRenderers);
        Assert.NotEmpty(enemy.SlicedRenderers);
        Assert.All(enemy.RegularRenderers, r => Assert.Equal(want, r.Material.Color));
        Assert.All(enemy.SlicedRenderers, r => Assert.Equal(want, r.Material.Color));
    }

    [Fact]
    public void A_falling_enemy_at_the_finish_falls_30_units_in_7_5_seconds()
    {
        using var scene = new EnemyScene();
        var pool = scene.AddEnemyPool();
        var enemy = scene.SpawnFalling(pool, new Vector3(0f, 50f, 0f), progress: 1f);

        // 30 units in 7.5 s is 4 units a second. Half the time covers 15 units, from 50 to 35, and
        // the rest ends at 20, so the midpoint also shows an even speed.
        scene.Host.RunFor(3.75f);
        Assert.Equal(35f, enemy.Transform.Position.Y, 1);
        scene.Host.RunFor(3.75f);
        Assert.Equal(20f, enemy.Transform.Position.Y, 1);
        // One more second without movement shows that the fall stops at its end point.
        scene.Host.RunFor(1f);
        Assert.Equal(20f, enemy.Transform.Position.Y, 1);
        Assert.Equal(EnemyType.Default, enemy.EnemyType);
    }

    [Fact]
    public void A_hanging_player_knocks_the_enemy_away_loses_a_health_point_and_the_enemy_returns_5_s_later()
    {
        using var scene = new EnemyScene(playerHealth: 3);
        var pool = scene.AddEnemyPool(start: 2);
        var enemy = scene.SpawnFalling(pool, new Vector3(3f, 8f, 0f));
        // The tween would go on writing the position and carry the enemy away from the place it is
        // given below.
        enemy.FallTween.Kill();

        enemy.Transform.Position = scene.PlayerObject.Transform.Position;
        scene.Host.Step();

        Assert.Equal(2, scene.Player.Health);
        Assert.True(enemy.IsDead);
        Assert.False(enemy.IsSliced);
        Assert.False(enemy.IsActive);
        // With its collider off, the dead enemy cannot hit the player again on its way down and
        // cost a second point.
        Assert.False(enemy.Collider!.Enabled);
        Assert.True(enemy.RegularEnemy!.ActiveSelf);
        float startY = enemy.Transform.Position.Y;

        scene.Host.RunFor(1.5f);
        Assert.True(enemy.Transform.Position.Y < startY, "a knocked-away enemy falls away");
        Assert.Contains(enemy.Transform, pool.ActiveObjectList);

        // 1.5 + 3.3 = 4.8 s, so the enemy is still out; the next 0.4 s reach 5.2 s, past its
        // return at 5 s.
        scene.Host.RunFor(3.3f);
        Assert.Contains(enemy.Transform, pool.ActiveObjectList);
        scene.Host.RunFor(0.4f);
        Assert.DoesNotContain(enemy.Transform, pool.ActiveObjectList);
        Assert.False(enemy.GameObject.ActiveSelf);
        // The pool began with two, so a count of 2 means that the enemy came back and no extra one
        // was made.
        Assert.Equal(2, pool.PooledCount);
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.3f, 3)]
    [InlineData(-0.3f, 1)]
    [InlineData(-0.3f, 2)]
    [InlineData(-0.3f, 3)]
    public void A_knocked_away_enemy_is_thrown_to_the_side_away_from_the_character(float side, int seed)
    {
        // Each side is tried with three host seeds, so the outcome does not hang on a single
        // random sequence.
        using var scene = new EnemyScene(playerHealth: 3, seed: seed);
        var pool = scene.AddEnemyPool(start: 1);
        var enemy = scene.SpawnFalling(pool, new Vector3(3f, 8f, 0f));
        enemy.FallTween.Kill();
        var player = scene.PlayerObject.Transform.Position;
        // An offset of 0.3 is less than the player's capsule radius of 0.4, so the two still
        // touch, yet the enemy is clearly on one side.
        enemy.Transform.Position = player + new Vector3(side, 0.3f, 0f);
        scene.Host.Step();
        Assert.Equal(2, scene.Player.Health);

        // Once it has risen and fallen past the character it is well off to its own side.
        scene.Host.RunFor(2f);
        float dx = enemy.Transform.Position.X - player.X;
        // The sign checks the side, and the 1.5 shows a real throw, since the enemy started only
        // 0.3 away.
        Assert.True(MathF.Sign(dx) == MathF.Sign(side) && MathF.Abs(dx) > 1.5f, $"the knocked enemy came down at dx = {dx}");
    }

    [Fact]
    public void A_flying_player_slices_the_enemy_into_flying_pieces_with_blood_and_earns_the_kill()
    {
        using var scene = new EnemyScene(playerHealth: 3);
        scene.MakePlayerFly();
        var pool = scene.AddEnemyPool(start: 1);
        var enemy = scene.SpawnFalling(pool, new Vector3(3f, 8f, 0f));
        enemy.FallTween.Kill();
        scene.Host.Step();
        var dead = enemy.DeadEnemyBehaviour!;
        // Scale zero hides the sliced body while the enemy is whole. The cut sets it to one, and
        // it must be zero again once the enemy is back in the pool.
        Assert.Equal(Vector3.Zero, dead.Transform.LocalScale);

        enemy.Transform.Position = scene.PlayerObject.Transform.Position;
        scene.Host.Step();

        Assert.Equal(3, scene.Player.Health);
        Assert.Equal(1, scene.Player.EnemyDeathCount);
        Assert.True(enemy.IsSliced);
        Assert.False(enemy.RegularEnemy!.ActiveSelf);
        Assert.Equal(Vector3.One, dead.Transform.LocalScale);
        Assert.Equal(2, dead.BloodParticles.Count(p => p.IsPlaying));

        var pieces = dead.BodyParts.SelectMany(p => p.Rigidbodies).ToList();
        // ToList fixes the positions now; a lazy query would read them after the run and make the
        // distances zero.
        var before = pieces.Select(p => p.Transform.Position).ToList();
        scene.Host.RunFor(0.5f);
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        // Taking the minimum lets the piece that moved least decide, so one stuck piece fails the
        // test.
        Assert.True(pieces.Select((p, i) => Vector3.Distance(p.Transform.Position, before[i])).Min() > 0.3f, "every piece flies off");

        // With the 0.5 s above this makes 5.1 s, just past the return. The checks that follow show
        // the enemy reset for its next use: pieces held still and the whole body shown.
        scene.Host.RunFor(4.6f);
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, dead.Transform.LocalScale);
        Assert.All(pieces, p => Assert.True(p.IsKinematic));
        Assert.True(enemy.RegularEnemy.ActiveSelf);
    }

    [Fact]
    public void Completing_the_level_returns_every_falling_enemy_and_projectile_at_once()
    {
        using var scene = new EnemyScene();
        var enemies = scene.AddEnemyPool(start: 3);
        var shots = scene.AddProjectilePool(start: 2);
        // The enemies start at x = -1, 0 and 1 and 12 units up, well clear of the player at the
        // origin, so none is lost to a contact first.
        for (int i = 0; i < 3; i++) scene.SpawnFalling(enemies, new Vector3(i - 1f, 12f, 0f));
        var weapon = scene.World.CreateObject("Gun").Add(new EnemyWeaponBehaviour { ProjectilePool = shots });
        weapon.Transform.Position = new Vector3(0f, 20f, 0f);
        weapon.FireProjectile(new Vector3(5f, 20f, 0f));
        weapon.FireProjectile(new Vector3(-5f, 20f, 0f));
        scene.Host.Step();
        // Counting what is out beforehand keeps the empty lists below from passing only because
        // nothing was spawned.
        Assert.Equal(3, enemies.ActiveObjectList.Count);
        Assert.Equal(2, shots.ActiveObjectList.Count);

        // The host is not stepped between this call and the checks, so the returns must happen
        // inside LevelComplete and not in a later frame.
        scene.LevelBehaviour.LevelComplete(true, 1f);

        Assert.Empty(enemies.ActiveObjectList);
        Assert.Empty(shots.ActiveObjectList);
        Assert.Equal(3, enemies.PooledCount);
        Assert.Equal(2, shots.PooledCount);
    }
}
