namespace Glyphcrawl.Engine.Core;

/// <summary>
/// The engine's pseudo-random generator, whose sequence depends only on its seed: the same on every
/// machine and runtime version, so that a seed repeats a run or a level anywhere. It is PCG32 with the
/// XSH-RR output function: a 64-bit linear congruential state (multiplier 6364136223846793005, odd
/// increment 2 × stream + 1) whose high bits are xor-shifted and rotated into a 32-bit output. Seeding
/// follows the reference procedure: state 0, one step, add the seed, one step. A 32-bit seed is widened
/// as an unsigned value (−1 becomes 4294967295).
/// </summary>
public sealed class Pcg32
{
    public const ulong DefaultStream = 54;
    private const ulong Multiplier = 6364136223846793005UL;
    private readonly ulong _increment;
    private ulong _state;

    public Pcg32(ulong seed, ulong stream = DefaultStream)
    {
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state = unchecked(_state + seed);
        NextUInt();
    }

    /// <summary>A generator on the default stream, seeded with a 32-bit seed widened as unsigned.</summary>
    public Pcg32(int seed)
        : this((ulong)(uint)seed)
    {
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

    /// <summary>
    /// A uniform integer from 0 to <paramref name="bound"/> − 1. Outputs below 2^32 mod bound are
    /// rejected and drawn again, so that every value is equally likely (without it, a bound above 2^31
    /// would give the low values twice as often). A bound of 0 or 1 gives 0 and still takes one output,
    /// so that the number of outputs taken does not depend on the bound.
    /// </summary>
    public uint NextBelow(uint bound)
    {
        if (bound <= 1)
        {
            NextUInt();
            return 0;
        }
        uint threshold = (uint)((1UL << 32) % bound);
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold)
            {
                return r % bound;
            }
        }
    }

    /// <summary>Uniform real in [0, 1], both ends included.</summary>
    public double NextUnitInclusive() => NextUInt() / (double)uint.MaxValue;
}
