namespace CardSight.App;

/// <summary>Why a user card was not made or changed; the message says it in words a user understands.</summary>
public enum UserCardRefusalKind
{
    NotAPicture,
    PictureSize,
    TooLittleDetail,
    TooAlike,
    BadName,
    DuplicateName,
    UnknownContent,
    LockedContent,
    Full,
    NoSuchCard,
    NotWritten,
}

public sealed class UserCardRefusedException : Exception
{
    public UserCardRefusedException(UserCardRefusalKind kind, string message)
        : base(message)
    {
        Kind = kind;
    }

    public UserCardRefusedException()
    {
    }

    public UserCardRefusedException(string message)
        : base(message)
    {
    }

    public UserCardRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public UserCardRefusalKind Kind { get; }

    /// <summary>The card a picture is too like, by the name a user knows it by (a content's or the user's own); null otherwise.</summary>
    public string? Subject { get; init; }

    /// <summary>True when <see cref="Subject"/> names one of the user's own cards.</summary>
    public bool SubjectIsOwnCard { get; init; }
}
