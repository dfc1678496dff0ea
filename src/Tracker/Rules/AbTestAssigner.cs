using System.Buffers.Binary;
using System.Security.Cryptography;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Rules;

/// <summary>
/// Puts a player into a group of an A/B test: a hash of (test id, player id) picks a point in the sum of the
/// weights, so the same player always lands in the same group of the same test, and over many players the
/// groups fill in proportion to their weights.
/// </summary>
public static class AbTestAssigner
{
    public static (int AbTestId, int Group)? Assign(long playerId, AbTestDefinition? test)
    {
        if (test is null) return null;
        long total = 0;
        foreach (var g in test.Groups) total += Math.Max(0, g.Weight);
        if (total <= 0) return null;
        var point = (long)(Bucket(test.AbTestId, playerId) % (ulong)total);
        foreach (var g in test.Groups)
        {
            point -= Math.Max(0, g.Weight);
            if (point < 0) return (test.AbTestId, g.Group);
        }
        return null; // not reached: the point lies below the total
    }

    private static ulong Bucket(int abTestId, long playerId)
    {
        Span<byte> input = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(input, abTestId);
        BinaryPrimitives.WriteInt64LittleEndian(input[4..], playerId);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(input, hash);
        return BinaryPrimitives.ReadUInt64LittleEndian(hash);
    }
}
