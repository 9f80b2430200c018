using System.Collections;
using Tovra.Engine;

/// <summary>The record a post hands to component observers: who posted, the event name and its arguments.</summary>
public class Notification
{
    public Component? sender;
    public string name;
    public Hashtable? data;

    public Notification(Component? aSender, string aName)
    {
        sender = aSender;
        name = aName;
    }

    public Notification(Component? aSender, string aName, Hashtable? aData)
    {
        sender = aSender;
        name = aName;
        data = aData;
    }
}
