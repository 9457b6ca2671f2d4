namespace Brennik.Engine.Ui;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    /// <summary>Shown as dots.</summary>
    Password,
}
