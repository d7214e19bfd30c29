namespace TamselScript.AdModule;

/// <summary>The ad callbacks <see cref="AdModule"/> can dispatch.</summary>
public enum AdCallbackKind
{
    onInitSuccess = 0,
    onInitFailed = 1,
    onLoadSuccess = 2,
    onLoadFailed = 3,
    toShow = 4,
    onShow = 5,
    onShowSuccess = 6,
    onClick = 7,
    onClickData = 8,
    onClickImpressionData = 9,
    onShowFailed = 10,
}
