using System.Collections;

namespace Delve;

// A blow that meets a slime before any block: the flat of the pickaxe shoves it a cell and a half away and
// dazes it for a moment, without hurting it (slimes die only by a stomp). In a one-high tunnel, where there
// is no room to jump on a slime, this is the miner's answer: it buys the time to dig a pocket upward, climb
// into it and drop on the slime as it passes under him. The blow wears the pickaxe and waits like any other.
public sealed partial class Interaction
{
    /// <summary>How far off the line of the aim a slime's centre may be and still be met.</summary>
    public const float ShoveWidth = 0.5f;

    /// <summary>The living slime the present aim meets first within reach, nearer than any block on the way.</summary>
    public bool SlimeInReach(out Monster slime)
    {
        slime = null!;
        var o3 = player.Transform.Position;
        var origin = new Vector2(o3.X, o3.Y);
        var dir = pointerWorld is { } at && (at - origin).Length() > 0.001f ? at - origin : zoomVec;
        if (dir == Vector2.Zero) return false;
        dir = dir.Normalized();
        var wall = Physics2D.Raycast(origin, dir, detectDis, Miner.MapMask);
        float reach = wall.Hit ? wall.Distance : detectDis;
        float best = float.MaxValue;
        foreach (var m in GameObject.FindObjectsOfType<Monster>())
        {
            if (m.isDead) continue;
            var c = m.Transform.Position.XY() + MineTemplates.SlimeBoxOffset;
            var d = c - origin;
            float along = Vector2.Dot(d, dir);
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Its near side must lie within reach and before the block the aim meets.
            float nearSide = along - MineTemplates.SlimeBox.X / 2;
            if (along <= 0 || across > ShoveWidth || nearSide > reach || along >= best) continue;
            best = along;
            slime = m;
        }
        return slime != null;
    }

    public IEnumerator ShoveSlime(Monster slime)
    {
        var save = GameData.saveData;
        isBreakBlock = true;
        float dx = slime.Transform.Position.X - player.Transform.Position.X;
        float side = MathF.Abs(dx) > 0.05f ? MathF.Sign(dx) : MathF.Sign(player.Transform.LocalScale.X);
        slime.Shove(side);
        if (!save.isTutorial) player.pickHP -= 1;
        player.ShowPickState();
        effects ??= GameObject.FindObjectOfType<MineEffects>();
        var at = slime.Transform.Position;
        effects?.Sparks(new Vector3Int(GameMath.RoundToInt(at.X), GameMath.RoundToInt(at.Y), 0), player.Transform.Position.XY());
        if (audio != null)
        {
            audio.Clip = SoundEffects.Clip(SoundId.Stomp);
            audio.Play();
        }
        float a = GearEffects.WithSpeedBuffs(GearEffects.PickTimeFactor(save), save);
        yield return new WaitForSeconds(GearEffects.BlowSeconds(save.equipPick, a));
        isBreakBlock = false;
    }
}
