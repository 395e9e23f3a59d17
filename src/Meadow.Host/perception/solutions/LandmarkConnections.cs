namespace Meadow.Host.Perception;

/// <summary>Which landmarks the layers join with lines, by landmark index. Read-only tables; any thread.</summary>
public static class LandmarkConnections
{
    // Wrist 0; thumb 1-4, index 5-8, middle 9-12, ring 13-16, little finger 17-20; the palm closed across.
    private static readonly (int From, int To)[] s_hand =
    [
        (0, 1), (1, 2), (2, 3), (3, 4),
        (0, 5), (5, 6), (6, 7), (7, 8),
        (5, 9), (9, 10), (10, 11), (11, 12),
        (9, 13), (13, 14), (14, 15), (15, 16),
        (13, 17), (0, 17), (17, 18), (18, 19), (19, 20),
    ];

    // Nose 0, eyes 1-6, ears 7-8, mouth 9-10, shoulders 11-12, elbows 13-14, wrists 15-16, hand points 17-22,
    // hips 23-24, knees 25-26, ankles 27-28, heels 29-30, toes 31-32; odd indices are the subject's left.
    private static readonly (int From, int To)[] s_pose =
    [
        (0, 1), (1, 2), (2, 3), (3, 7), (0, 4), (4, 5), (5, 6), (6, 8), (9, 10),
        (11, 12), (11, 13), (13, 15), (15, 17), (15, 19), (15, 21), (17, 19),
        (12, 14), (14, 16), (16, 18), (16, 20), (16, 22), (18, 20),
        (11, 23), (12, 24), (23, 24), (23, 25), (24, 26), (25, 27), (26, 28),
        (27, 29), (28, 30), (29, 31), (30, 32), (27, 31), (28, 32),
    ];

    /// <summary>The 21 connections of a hand.</summary>
    public static ReadOnlySpan<(int From, int To)> Hand => s_hand;

    /// <summary>The 35 connections of the 33 body points.</summary>
    public static ReadOnlySpan<(int From, int To)> Pose => s_pose;
}
