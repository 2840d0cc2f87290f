namespace BlockShelf.LocalCloud;

/// <summary>
/// Behaviour and fault injection of a running loopback cloud. Every member may be changed
/// at any time from any thread; a request reads the values when it arrives.
/// </summary>
public sealed class LocalCloudOptions
{
    private readonly Lock _gate = new();
    private Random _random = new(0);
    private int _seed;
    private TimeSpan _accessTokenLifetime = TimeSpan.FromHours(4);
    private TimeSpan _latency;
    private double _errorRate;
    private LocalCloudErrorMode _errorMode = LocalCloudErrorMode.ServerError;
    private double _truncateRate;
    private double _truncateFraction = 0.5;
    private int _tooManyRequestsCount;
    private double _tooManyRequestsRate;
    private int _retryAfterSeconds = 1;
    private int _stallCount;
    private int _truncateCount;
    private double _stallFraction = 0.5;
    private int _damageCount;
    private long _bytesPerSecond;
    private int _profileTooManyRequestsCount;
    private UnknownPlayerAnswer _unknownPlayerAnswer = UnknownPlayerAnswer.NotFound;
    private TimeProvider _timeProvider = TimeProvider.System;
    private double _tokenErrorRate;
    private Task? _tokenGate;

    /// <summary>Seed of the random source behind every injected fault; setting it restarts the sequence.</summary>
    public int Seed
    {
        get { lock (_gate) return _seed; }
        set { lock (_gate) { _seed = value; _random = new Random(value); } }
    }

    /// <summary>Lifetime of each access token handed out from now on (the service's is 4 hours).</summary>
    public TimeSpan AccessTokenLifetime
    {
        get { lock (_gate) return _accessTokenLifetime; }
        set { lock (_gate) _accessTokenLifetime = value < TimeSpan.Zero ? TimeSpan.Zero : value; }
    }

    /// <summary>Delay before every request is answered.</summary>
    public TimeSpan Latency
    {
        get { lock (_gate) return _latency; }
        set { lock (_gate) _latency = value < TimeSpan.Zero ? TimeSpan.Zero : value; }
    }

    /// <summary>Fraction (0 to 1) of download requests answered with an error of <see cref="ErrorMode"/>.</summary>
    public double ErrorRate
    {
        get { lock (_gate) return _errorRate; }
        set { lock (_gate) _errorRate = Math.Clamp(value, 0, 1); }
    }

    public LocalCloudErrorMode ErrorMode
    {
        get { lock (_gate) return _errorMode; }
        set { lock (_gate) _errorMode = value; }
    }

    /// <summary>Fraction (0 to 1) of successful downloads whose body is cut short and the connection aborted.</summary>
    public double TruncateRate
    {
        get { lock (_gate) return _truncateRate; }
        set { lock (_gate) _truncateRate = Math.Clamp(value, 0, 1); }
    }

    /// <summary>Share of the file's bytes sent before a truncated body is aborted.</summary>
    public double TruncateFraction
    {
        get { lock (_gate) return _truncateFraction; }
        set { lock (_gate) _truncateFraction = Math.Clamp(value, 0, 1); }
    }

    /// <summary>The next this many successful download bodies are cut short (at <see cref="TruncateFraction"/>) and the connection aborted.</summary>
    public int TruncateCount
    {
        get { lock (_gate) return _truncateCount; }
        set { lock (_gate) _truncateCount = Math.Max(0, value); }
    }

    /// <summary>The next this many download requests are answered 429.</summary>
    public int TooManyRequestsCount
    {
        get { lock (_gate) return _tooManyRequestsCount; }
        set { lock (_gate) _tooManyRequestsCount = Math.Max(0, value); }
    }

    /// <summary>Fraction (0 to 1) of download requests answered 429, beside <see cref="TooManyRequestsCount"/>.</summary>
    public double TooManyRequestsRate
    {
        get { lock (_gate) return _tooManyRequestsRate; }
        set { lock (_gate) _tooManyRequestsRate = Math.Clamp(value, 0, 1); }
    }

    /// <summary>Seconds named in the Retry-After header of a 429 answer.</summary>
    public int RetryAfterSeconds
    {
        get { lock (_gate) return _retryAfterSeconds; }
        set { lock (_gate) _retryAfterSeconds = Math.Max(0, value); }
    }

    /// <summary>
    /// The next this many successful download bodies stop after <see cref="StallFraction"/> of their bytes
    /// and then send nothing, keeping the connection open until the client gives up.
    /// </summary>
    public int StallCount
    {
        get { lock (_gate) return _stallCount; }
        set { lock (_gate) _stallCount = Math.Max(0, value); }
    }

    /// <summary>Share of the body's bytes sent before a stalled body stops.</summary>
    public double StallFraction
    {
        get { lock (_gate) return _stallFraction; }
        set { lock (_gate) _stallFraction = Math.Clamp(value, 0, 1); }
    }

    /// <summary>
    /// The next this many successful download bodies arrive whole but with one byte changed, as if damaged on
    /// the way: their length and the metadata (size, content hash) are those of the true file.
    /// </summary>
    public int DamageCount
    {
        get { lock (_gate) return _damageCount; }
        set { lock (_gate) _damageCount = Math.Max(0, value); }
    }

    /// <summary>Pace of every download body, in bytes per second, sent in small steady pieces; 0 sends at once.</summary>
    public long BytesPerSecond
    {
        get { lock (_gate) return _bytesPerSecond; }
        set { lock (_gate) _bytesPerSecond = Math.Max(0, value); }
    }

    /// <summary>
    /// The next this many requests to the name lookup and profile services are answered 429, with
    /// <see cref="RetryAfterSeconds"/> in the Retry-After header.
    /// </summary>
    public int ProfileTooManyRequestsCount
    {
        get { lock (_gate) return _profileTooManyRequestsCount; }
        set { lock (_gate) _profileTooManyRequestsCount = Math.Max(0, value); }
    }

    /// <summary>What the name lookup and the profile service answer for a name or id without a profile (404 by default, as the vendor does now).</summary>
    public UnknownPlayerAnswer UnknownPlayerAnswer
    {
        get { lock (_gate) return _unknownPlayerAnswer; }
        set { lock (_gate) _unknownPlayerAnswer = value; }
    }

    /// <summary>Clock for token lifetimes, replaceable so tests can move time on.</summary>
    public TimeProvider TimeProvider
    {
        get { lock (_gate) return _timeProvider; }
        set { lock (_gate) _timeProvider = value ?? TimeProvider.System; }
    }

    /// <summary>Fraction (0 to 1) of token requests answered with an error of <see cref="ErrorMode"/>.</summary>
    public double TokenErrorRate
    {
        get { lock (_gate) return _tokenErrorRate; }
        set { lock (_gate) _tokenErrorRate = Math.Clamp(value, 0, 1); }
    }

    /// <summary>When set, token requests are answered only once this task has completed (a slow token service).</summary>
    public Task? TokenGate
    {
        get { lock (_gate) return _tokenGate; }
        set { lock (_gate) _tokenGate = value; }
    }

    /// <summary>Turns every fault off again.</summary>
    public void ClearFaults()
    {
        lock (_gate)
        {
            _latency = TimeSpan.Zero;
            _errorRate = 0;
            _truncateRate = 0;
            _tooManyRequestsCount = 0;
            _tooManyRequestsRate = 0;
            _stallCount = 0;
            _truncateCount = 0;
            _damageCount = 0;
            _bytesPerSecond = 0;
            _tokenErrorRate = 0;
            _tokenGate = null;
            _profileTooManyRequestsCount = 0;
        }
    }

    /// <summary>Draws whether one token request fails, and how.</summary>
    internal DownloadFault DrawTokenFault()
    {
        lock (_gate)
        {
            if (_tokenErrorRate <= 0 || _random.NextDouble() >= _tokenErrorRate) return DownloadFault.None;
            bool drop = _errorMode switch
            {
                LocalCloudErrorMode.DropConnection => true,
                LocalCloudErrorMode.Mixed => _random.Next(2) == 0,
                _ => false,
            };
            return drop ? DownloadFault.Drop : DownloadFault.ServerError;
        }
    }

    /// <summary>Whether this profile-service request is answered 429; counts it against the knob when so.</summary>
    internal bool DrawProfileTooManyRequests(out int retryAfterSeconds)
    {
        lock (_gate)
        {
            retryAfterSeconds = _retryAfterSeconds;
            if (_profileTooManyRequestsCount <= 0) return false;
            _profileTooManyRequestsCount--;
            return true;
        }
    }

    /// <summary>Draws the faults for one download request, all from one consistent snapshot.</summary>
    internal DownloadFault DrawDownloadFault()
    {
        lock (_gate)
        {
            if (_tooManyRequestsCount > 0)
            {
                _tooManyRequestsCount--;
                return DownloadFault.TooManyRequests(_retryAfterSeconds);
            }
            if (_tooManyRequestsRate > 0 && _random.NextDouble() < _tooManyRequestsRate)
                return DownloadFault.TooManyRequests(_retryAfterSeconds);
            if (_errorRate > 0 && _random.NextDouble() < _errorRate)
            {
                bool drop = _errorMode switch
                {
                    LocalCloudErrorMode.DropConnection => true,
                    LocalCloudErrorMode.Mixed => _random.Next(2) == 0,
                    _ => false,
                };
                return drop ? DownloadFault.Drop : DownloadFault.ServerError;
            }
            if (_truncateRate > 0 && _random.NextDouble() < _truncateRate)
                return DownloadFault.Truncate(_truncateFraction);
            if (_truncateCount > 0)
            {
                _truncateCount--;
                return DownloadFault.Truncate(_truncateFraction);
            }
            if (_stallCount > 0)
            {
                _stallCount--;
                return DownloadFault.Stall(_stallFraction);
            }
            if (_damageCount > 0)
            {
                _damageCount--;
                return DownloadFault.Damage;
            }
            return DownloadFault.None;
        }
    }
}
