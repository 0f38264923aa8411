namespace LevelGenerator.Scripts.Helpers;

/// <summary>
/// The level generator's own pseudo-random generator, so that a seed builds the same level on every
/// machine and every runtime version. It is PCG32 with the XSH-RR output function: a 64-bit linear
/// congruential state (multiplier 6364136223846793005, odd increment 2 × stream + 1) whose high bits
/// are xor-shifted and rotated into a 32-bit output. Seeding follows the reference procedure: state 0,
/// one step, add the seed, one step. A 32-bit seed is widened as an unsigned value (−1 becomes
/// 4294967295); the stream is fixed at 54.
/// Bounded draws reject the few outputs below 2^32 mod bound, so every value in range is equally likely.
/// </summary>
public sealed class SeededRandom
{
    public const ulong DefaultStream = 54;
    private const ulong Multiplier = 6364136223846793005UL;
    private readonly ulong _increment;
    private ulong _state;

    public SeededRandom(int seed)
        : this((ulong)(uint)seed, DefaultStream)
    {
    }

    public SeededRandom(ulong seed, ulong stream)
    {
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state = unchecked(_state + seed);
        NextUInt();
    }

    /// <summary>The next 32 bits of output.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked((old * Multiplier) + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << ((-rotation) & 31));
    }

    /// <summary>A uniform integer from 0 to <paramref name="bound"/> − 1 (0 when the bound is 0 or 1, still one output consumed).</summary>
    public uint NextBelow(uint bound)
    {
        if (bound <= 1)
        {
            NextUInt();
            return 0;
        }
        uint threshold = unchecked((uint)-bound) % bound;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold)
            {
                return r % bound;
            }
        }
    }
}
