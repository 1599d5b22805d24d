using System.Text.RegularExpressions;
using Guide.App.Host;
using Platform.Device;
using Platform.Net;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.Transfer;

/// <summary>
/// The visitor's request for the printed marker: the typed address is checked and posted with
/// the visitor's language to the content host's mail script; a notification shows progress and
/// outcome.
/// </summary>
public sealed class MarkerEmailController : Behaviour
{
    public const string SendingInfo = "Marker wird gesendet...";
    public const string SentInfo = "Der Marker wurde erfolgreich verschickt.\nBitte überprüfen Sie Ihr Postfach.";
    public const string FailedInfo = "Fehler beim Versenden. Bitte stellen Sie sicher, dass eine Internetverbindung besteht.";
    public const string InvalidAddressInfo = "Bitte geben Sie eine gültige E-Mail-Adresse ein.";

    public string serverURL = Deployment.Current.ContentUrl("/ZAV/SendMail/sendMail.php");
    public InputField? emailInputField;
    public Label? notificationText;
    public GameObject? notification;
    public bool isShowingInfo;
    /// <summary>A request is under way (until its outcome has been shown); a further press sends nothing.</summary>
    public bool isSending;

    /// <summary>Seconds the request may take, counted in frame durations.</summary>
    private const float RequestTimeLimit = 10f;

    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    // A "+" tag in the local part and top levels of up to 63 letters (".museum", ".online") are valid.
    private static readonly Regex AddressPattern = new(
        @"^([\w-\.+]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,63}|[0-9]{1,3})(\]?)$",
        RegexOptions.None, MatchTimeout);

    // The mail script's own rule for an address, so that every address the guide sends is one the
    // script takes: no trailing line break, no leading, trailing or doubled dot in the local part,
    // domain labels of letters and digits with inner hyphens and a top level of letters, or a
    // bracketed numeric address.
    private static readonly Regex MailScriptPattern = new(
        @"\A[\p{L}\p{N}_+\-](?:[\p{L}\p{N}_.+\-]{0,62}[\p{L}\p{N}_+\-])?@(?:(?:[\p{L}\p{N}](?:[\p{L}\p{N}\-]{0,61}[\p{L}\p{N}])?\.)+\p{L}{2,63}|\[[0-9]{1,3}(?:\.[0-9]{1,3}){3}\])\z",
        RegexOptions.CultureInvariant, MatchTimeout);

    private const int MaxAddressLength = 254;

    /// <summary>Whether the text is a plausible address that the mail script takes.</summary>
    public static bool IsValidEmail(string strIn)
    {
        if (string.IsNullOrEmpty(strIn) || strIn.Length > MaxAddressLength) return false;
        try
        {
            return AddressPattern.IsMatch(strIn) && MailScriptPattern.IsMatch(strIn) && !strIn.Contains("..", StringComparison.Ordinal);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>"DE" on a German device, otherwise "EN".</summary>
    public static string LanguageField => DeviceLanguage.Current == SystemLanguage.German ? "DE" : "EN";

    /// <summary>Bound to the send button.</summary>
    public void SendEmail()
    {
        if (isSending) return;
        if (IsValidEmail(emailInputField?.Text ?? ""))
        {
            isSending = true;
            StartTask(nameof(Sending));
        }
        else ShowInvalidEmailInfo();
    }

    public IEnumerator Sending()
    {
        isSending = true;
        try
        {
            yield return SendingSteps();
        }
        finally
        {
            isSending = false;
        }
    }

    private IEnumerator SendingSteps()
    {
        Show(SendingInfo);
        yield return new WaitForSeconds(1f);
        var fields = new Dictionary<string, string>
        {
            ["email"] = emailInputField?.Text ?? "",
            ["lang"] = LanguageField,
        };
        using var request = WebRequest.PostForm(serverURL, fields);
        request.Send();
        float timer = RequestTimeLimit;
        while (!request.IsDone)
        {
            timer -= Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
            if (timer <= 0) break;
        }
        // A request still running when the time is up ends as the client's "Request aborted".
        if (!request.IsDone) request.Abort();
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Info(request.Error ?? "");
            Show(FailedInfo);
        }
        else Show(SentInfo);
        yield return new WaitForSeconds(3f);
        if (notification != null) notification.SetActive(false);
        if (notificationText != null) notificationText.Text = "";
    }

    public void ShowInvalidEmailInfo()
    {
        if (isShowingInfo) return;
        isShowingInfo = true;
        StartTask(nameof(ShowInvalidEmailInfoCoroutine));
    }

    public IEnumerator ShowInvalidEmailInfoCoroutine()
    {
        Show(InvalidAddressInfo);
        yield return new WaitForSeconds(3f);
        if (notification != null) notification.SetActive(false);
        isShowingInfo = false;
    }

    private void Show(string text)
    {
        if (notificationText != null) notificationText.Text = text;
        if (notification != null) notification.SetActive(true);
    }
}
