namespace DuvizUrurary.Language;

/// <summary>The languages a pack can be in, as told by its language code.</summary>
public enum Languages
{
    Japanese = 0,
    English = 1,
    Chinese = 2,
    TraditionalChinese = 3,
    Korean = 4,
    Thai = 5,
    French = 6,
    German = 7,
    Italian = 8,
    Spanish = 9,
    Portuguese = 10,
    Russian = 11,
    Arabic = 12,
    Hindi = 13,
    Turkish = 14,
    Other = 15,
}
