namespace Nivra.Backend.Client;

/// <summary>
/// Every numeric error code the backend answers. 1011, 1058 and 1059 are the ones the game tests;
/// the 2000 block is this service's own. Codes are never reused for another meaning.
/// </summary>
public static class BackendErrorCodes
{
    public const int AccountAlreadyLinked = 1011;
    public const int NameNotAvailable = 1058;
    public const int InsufficientFunds = 1059;

    public const int InvalidRequest = 2000;
    public const int NotLoggedIn = 2001;
    public const int SessionExpired = 2002;
    public const int BodyTooLarge = 2003;
    public const int RouteNotFound = 2004;
    public const int NotAllowed = 2005;
    public const int InvalidSignIn = 2006;
    public const int InvalidDisplayName = 2007;
    public const int CatalogNotFound = 2008;
    public const int ItemNotFound = 2009;
    public const int PriceMismatch = 2010;
    public const int UnknownCurrency = 2011;
    public const int CreditLimitExceeded = 2012;
    public const int IdempotencyKeyReused = 2013;
    public const int UserDataLimitExceeded = 2014;
    public const int AdminKeyInvalid = 2015;
    public const int BalanceLimitExceeded = 2016;
    public const int TooManyRequests = 2017;
    public const int InventoryFull = 2018;

    /// <summary>The service's disk is full or read-only; the request changed nothing and may be retried later.</summary>
    public const int StorageUnavailable = 2019;

    /// <summary>The request line (414) or the headers (431) are too long.</summary>
    public const int RequestTooLarge = 2020;
    public const int AdvertViewInvalid = 2030;
    public const int AdvertNotWatched = 2031;
    public const int AdvertAllowanceReached = 2032;
    /// <summary>The backend has no room key: no room tokens and no kicks.</summary>
    public const int RoomPassesOff = 2040;

    /// <summary>The remote configuration's "isCanKick" is off: no kick is sold, nothing is charged.</summary>
    public const int KicksOff = 2041;

    /// <summary>The OpenID provider's discovery document or keys could not be read; nothing changed, try again later.</summary>
    public const int SignInProviderUnavailable = 2042;
    public const int InternalError = 2099;

    /// <summary>Client-side only: the service could not be reached or did not answer.</summary>
    public const int BackendUnavailable = 2100;

    /// <summary>The player already owns this car or piece of clothing; it is sold once.</summary>
    public const int AlreadyOwned = 2021;
}
