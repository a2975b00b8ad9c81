namespace QiaoKuai.Game.Foundation;

/// 回执信息 — the receipt of one event-bus subscription, handed back to unsubscribe with.
public class ReceiptInfo
{
    public string name_ = "";
    public Delegate? delegate_;

    public ReceiptInfo()
    {
    }

    public ReceiptInfo(string n, Delegate d)
    {
        name_ = n;
        delegate_ = d;
    }
}
