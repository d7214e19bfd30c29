/*
 * Shows the mails of GameEntry.Mail in a recycling scroller and acts as that scroller's delegate.
 * OnOpen requests the list and reloads when it arrives; claim-all and delete-all go through
 * RunBusy, which locks the button until the request reports back. While shown, the form also
 * listens for the read and claim events, each of which ends in Reload.
 */
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Mail;

namespace TamselScript.UI;

/// <summary>The mailbox: the list of mails, claim-all and delete-all of finished mails. State lives in <see cref="MailMgr"/>.</summary>
public class FormMail : UIFormBase, IRecyclingScrollerDelegate
{
    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public CellViewMail? cellView;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnDeleteAll;
    [Serialized] public UIAnimButton? btnRecieveAll;
    [Serialized] public Engine.Objects.SceneObject? loadingAnim;

    /// <summary>
    /// Zero means not measured yet.
    /// </summary>
    private float _cellHeight;
    private bool _setUp;
    /// <summary>
    /// Both handlers are kept in fields because RemoveListener has to receive the same delegates
    /// that AddListener got.
    /// </summary>
    private OnActionHandler? _onRead;
    private OnActionHandler? _onClaimFinish;

    /// <summary>
    /// Read anew on each access, so the scroller callbacks see the current list, or an empty one
    /// when there is no mail module.
    /// </summary>
    private static List<MailData> Mails => GameEntry.Mail?.Model.Mails ?? [];

    private void SetUp()
    {
        // Both OnOpen and OnShown call this; the first call does the work, and the handlers exist
        // before they are registered.
        if (_setUp) return;
        _setUp = true;
        btnClose?.SetClickAction(Close);
        btnDeleteAll?.SetClickAction(() => RunBusy(btnDeleteAll, done => GameEntry.Mail?.RequestDeleteAll(done)));
        btnRecieveAll?.SetClickAction(() => RunBusy(btnRecieveAll, done => GameEntry.Mail?.RequestClaimAll(done)));
        // The cell is only a template for the scroller, so it is hidden itself.
        cellView?.SceneObject.SetActive(false);
        _onRead = data =>
        {
            // Other payloads are ignored. The mail is marked read before the reload, so its cell
            // is drawn in the new state.
            if (data is not MailData mail) return;
            GameEntry.Mail?.ReadMail(mail);
            Reload();
        };
        _onClaimFinish = _ => Reload();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        // Must precede the reload, as Reload does nothing while the scroller has no delegate.
        if (scroller is not null) scroller.Delegate = this;
        loadingAnim?.SetActive(true);
        if (GameEntry.Mail is not { } mail) return;
        // Success hides the loading animation and redraws; the second callback only hides the
        // animation and leaves the list as it was.
        mail.RequestGetList(() =>
        {
            loadingAnim?.SetActive(false);
            Reload();
        }, () => loadingAnim?.SetActive(false));
    }

    public override void OnShown()
    {
        base.OnShown();
        SetUp();
        GameEntry.Event?.CommonEvent.AddListener(UIEventDefine.FormMail_Read, _onRead);
        GameEntry.Event?.CommonEvent.AddListener(UIEventDefine.FormMail_ClaimFinish, _onClaimFinish);
    }

    public override void OnHidden()
    {
        // Mirrors OnShown, so repeated showing and hiding does not stack up listeners.
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormMail_Read, _onRead);
        GameEntry.Event?.CommonEvent.RemoveListener(UIEventDefine.FormMail_ClaimFinish, _onClaimFinish);
        base.OnHidden();
    }

    private void RunBusy(UIAnimButton? button, Action<Action> run)
    {
        button?.SetInteractable(false);
        loadingAnim?.SetActive(true);
        // The request receives this callback as its completion signal; button, animation and list
        // are restored only when it is called.
        run(() =>
        {
            button?.SetInteractable(true);
            loadingAnim?.SetActive(false);
            Reload();
        });
    }

    public void Reload()
    {
        if (scroller?.Delegate is not null) scroller.ReloadData(0f);
    }

    public int CellCount(RecyclingScroller scroller) => Mails.Count;

    public float CellSize(RecyclingScroller scroller, int dataIndex)
    {
        // Measured from the template once and then reused; the measurement is retried as long as
        // the height is not above zero.
        if (_cellHeight <= 0 && cellView?.SceneObject.GetComponent<RectTransform>() is { } rect) _cellHeight = rect.Rect.Height;
        return _cellHeight;
    }

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(cellView!);
        // The view is activated explicitly because its template is inactive, and SetData then
        // fills it for the mail at this index.
        view.SceneObject.SetActive(true);
        view.SetData(Mails[dataIndex]);
        return view;
    }
}
