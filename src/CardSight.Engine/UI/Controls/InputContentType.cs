namespace CardSight.Engine;

/// <summary>Which characters an input field accepts and how it shows them.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Letters, digits and the characters of an e-mail address; one '@'; no two dots in a row; no spaces.</summary>
    EmailAddress,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Any printable character, shown as '*'.</summary>
    Password,
}
