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
}
