namespace Orvanta.Ui;

/// <summary>The button that closed a message box.</summary>
public enum DialogResult { Yes = 0, No = 1, OK = 2, Cancel = 3, Abort = 4, Retry = 5, Ignore = 6 }

/// <summary>The buttons a message box offers.</summary>
public enum MessageBoxButtons { OK = 0, OKCancel = 1, YesNo = 2, YesNoCancel = 3, RetryCancel = 4, AbortRetryIgnore = 5 }
