namespace Sortie.LocalServer;

/// <summary>
/// The account service's limits (server settings): its connection cap and idle time, the workers
/// that hash passwords, how many wrong guesses an account or an address gets, and how many guests
/// one connection or one address may register.
/// </summary>
public sealed class AccountServiceLimits
{
    /// <summary>Connections open at once; a handshake over the cap is refused "Server full".</summary>
    public int MaxConnections { get; set; } = 64;

    /// <summary>A connection that sends no request this long (after connecting or after its last request) is closed ("idle timeout").</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Threads that hash and check passwords and card numbers beside the game server's loop.</summary>
    public int HashWorkers { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Requests waiting for a worker; a request over it is answered with error 1 at once.</summary>
    public int HashQueue { get; set; } = 256;

    /// <summary>Wrong passwords, codes or phones an account or an address may send before the delay starts.</summary>
    public int FreeGuesses { get; set; } = 5;

    /// <summary>The wait after the first guess beyond <see cref="FreeGuesses"/>; it doubles with every further wrong guess.</summary>
    public TimeSpan GuessDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Wrong guesses after which the account or the address is locked out for <see cref="LockoutWindow"/>.</summary>
    public int LockoutAfter { get; set; } = 20;

    /// <summary>How long a lock-out lasts, and how long wrong guesses are remembered.</summary>
    public TimeSpan LockoutWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Guests one connection may register.</summary>
    public int GuestsPerConnection { get; set; } = 3;

    /// <summary>Guests one address may register within <see cref="GuestWindow"/>.</summary>
    public int GuestsPerAddress { get; set; } = 20;

    public TimeSpan GuestWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Limits so high that nothing a test or a scripted run does from 127.0.0.1 meets them (test hosts).</summary>
    public static AccountServiceLimits Relaxed() => new()
    {
        MaxConnections = 1024,
        FreeGuesses = 100_000,
        LockoutAfter = 100_000,
        GuestsPerConnection = 100_000,
        GuestsPerAddress = 100_000,
    };

    /// <summary>Throws <see cref="ArgumentOutOfRangeException"/> naming the first wrong setting.</summary>
    public void Validate()
    {
        static void Check(bool ok, string what)
        {
            if (!ok) throw new ArgumentOutOfRangeException(nameof(AccountServiceLimits), "Accounts." + what);
        }
        Check(MaxConnections >= 1, $"MaxConnections must be at least 1 (is {MaxConnections})");
        Check(IdleTimeout > TimeSpan.Zero, $"IdleTimeout must be above zero (is {IdleTimeout})");
        Check(HashWorkers is >= 1 and <= 64, $"HashWorkers must be 1 to 64 (is {HashWorkers})");
        Check(HashQueue >= 1, $"HashQueue must be at least 1 (is {HashQueue})");
        Check(FreeGuesses >= 1, $"FreeGuesses must be at least 1 (is {FreeGuesses})");
        Check(GuessDelay >= TimeSpan.Zero, $"GuessDelay must not be negative (is {GuessDelay})");
        Check(LockoutAfter >= FreeGuesses, $"LockoutAfter must be at least FreeGuesses (is {LockoutAfter})");
        Check(LockoutWindow > TimeSpan.Zero, $"LockoutWindow must be above zero (is {LockoutWindow})");
        Check(GuestsPerConnection >= 1, $"GuestsPerConnection must be at least 1 (is {GuestsPerConnection})");
        Check(GuestsPerAddress >= 1, $"GuestsPerAddress must be at least 1 (is {GuestsPerAddress})");
        Check(GuestWindow > TimeSpan.Zero, $"GuestWindow must be above zero (is {GuestWindow})");
    }
}
