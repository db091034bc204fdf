/*
 * Pins how StateDigest hashes single values and which scene changes alter the digest of a whole
 * Runtime. The first tests feed numbers, rotations and texts to bare digests and compare the
 * results. The later ones go through DigestAfter, which builds the same small scene anew on each
 * call, applies one change and hashes what is left, so an unequal pair points to that change.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class StateDigestTests
{
    [Fact]
    public void A_whole_number_goes_in_as_fnv1a_64_over_its_eight_little_endian_bytes()
    {
        var d = new StateDigest();
        d.Add(0L);
        Assert.Equal(0xa8c7f832281a39c5UL, d.Value);
        // Reset goes back to the empty state, so the second constant is the hash of 12346 alone,
        // not of 0 followed by 12346.
        d.Reset();
        d.Add(12346L);
        Assert.Equal(0x99bf9556c9414f4fUL, d.Value);
    }

    /// <summary>
    /// Values are scaled by 10,000 and rounded, ties to even: 1.23456 gives 12345.6, so 12346.
    /// Negative zero and -0.4 both land on 0, overflow is clamped, and the lowest long is kept for
    /// NaN, which is why -1e20 stops one above it.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 12346L)]
    [InlineData(-0f, 0L)]
    [InlineData(-0.00004f, 0L)]
    [InlineData(0.03125f, 312L)]   // 312.5: a tie, to even
    [InlineData(0.09375f, 938L)]   // 937.5
    [InlineData(-0.03125f, -312L)]
    [InlineData(1e20f, long.MaxValue)]
    [InlineData(-1e20f, long.MinValue + 1)]
    [InlineData(float.NaN, long.MinValue)]
    public void A_float_goes_in_as_whole_ten_thousandths(float value, long hashedAs)
    {
        var a = new StateDigest();
        a.Add(value);
        var b = new StateDigest();
        b.Add(hashedAs);
        Assert.Equal(b.Value, a.Value);
    }

    [Fact]
    public void A_rotation_and_its_negation_hash_alike_and_other_rotations_do_not()
    {
        // q and -q are the same turn, so a flipped sign must not read as a changed scene.
        var q = Quat.Euler(10f, 20f, 30f);
        var a = new StateDigest();
        a.Add(q);
        var b = new StateDigest();
        b.Add(new Quat(-q.x, -q.y, -q.z, -q.w));
        var c = new StateDigest();
        c.Add(Quat.Euler(10f, 20f, 31f));
        Assert.Equal(a.Value, b.Value);
        Assert.NotEqual(a.Value, c.Value);
    }

    [Fact]
    public void Texts_are_told_apart_by_where_they_split()
    {
        // Both digests get the characters a, b, c in the same order, so only the boundary between
        // the texts can tell them apart.
        var a = new StateDigest();
        a.Add("ab");
        a.Add("c");
        var b = new StateDigest();
        b.Add("a");
        b.Add("bc");
        Assert.NotEqual(a.Value, b.Value);
    }

    sealed class Counter : Component, IDigestState
    {
        public int Count;
        public void AddTo(StateDigest digest) => digest.Add(Count);
    }

    static void Build(Runtime r)
    {
        var a = r.CreateNode("A");
        a.LocalPosition = new Vec3(1f, 2f, 3f);
        r.CreateNode("B", a).AddComponent<Counter>();
        r.CreateNode("C");
    }

    static ulong DigestAfter(Action<Runtime> change)
    {
        using var h = new Headless(Build);
        change(h.Runtime);
        return new StateDigest().Of(h.Runtime);
    }

    public static TheoryData<string> Changes => new() { "move", "small move", "turn", "scale", "deactivate", "rename", "level state", "summary", "new node", "destroy" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_digest_moves_with_what_a_player_could_see(string change)
    {
        // Two untouched scenes must agree first; otherwise noise between builds would be enough to
        // pass the inequality below.
        ulong same = DigestAfter(_ => { });
        Assert.Equal(same, DigestAfter(_ => { }));
        ulong changed = DigestAfter(r =>
        {
            var b = r.Find("B")!;
            switch (change)
            {
                case "move": b.Position += new Vec3(0f, 1f, 0f); break;
                case "small move": b.Position += new Vec3(0.0002f, 0f, 0f); break;
                case "turn": b.LocalRotation = Quat.Euler(0f, 1f, 0f); break;
                case "scale": b.LocalScale = new Vec3(1f, 1.01f, 1f); break;
                case "deactivate": b.SetActive(false); break;
                case "rename": b.Name = "b"; break;
                case "level state": b.GetComponent<Counter>()!.Count = 1; break;
                case "summary": r.Summary.Set("score", 1); break;
                case "new node": r.CreateNode("D"); break;
                case "destroy": b.Destroy(); r.Frame(1f / 60f); break;
            }
        });
        Assert.NotEqual(same, changed);
    }

    [Fact]
    public void A_move_below_a_twentieth_of_the_last_place_leaves_it()
    {
        // 0.00002 is 0.2 of a ten-thousandth and rounds away, so the hashed numbers stay as they
        // were.
        Assert.Equal(DigestAfter(_ => { }), DigestAfter(r => r.Find("B")!.Position += new Vec3(0.00002f, 0f, 0f)));
    }
}
