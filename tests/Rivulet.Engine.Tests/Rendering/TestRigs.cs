/*
 * Supplies a puppet rig for rendering tests, small enough that expected poses can be worked out by
 * hand. Slots, skins and animation timelines refer to bones, slots and attachments by name, so a
 * rename must be carried through each string that uses it. Every call builds the whole object
 * graph anew, so a test may change its rig without affecting another.
 */
using System.Numerics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Engine.Tests.Rendering;

/// <summary>A tiny puppet built in code: a body, an arm with a hand, and a hat.</summary>
internal static class TestRigs
{
    /// <summary>
    /// Positions are relative to the parent bone: with the arm at (1, 0) from the root and the hand
    /// at (1, 0) from the arm, the unrotated hand lies 2 units from the root. The wave turns the
    /// arm from angle 0 to 90 in one second. The jump lifts the root to 2 at time 0.5 and back,
    /// with the hat keys at 0.25 and 0.75 on either side of that peak. Idle has no keys, so it
    /// states its Duration.
    /// </summary>
    public static PuppetRig Tiny() => new()
    {
        Name = "tiny",
        Bones =
        {
            new PuppetBone { Name = "root" },
            new PuppetBone { Name = "arm", Parent = "root", Position = new Vector2(1, 0), Length = 1 },
            new PuppetBone { Name = "hand", Parent = "arm", Position = new Vector2(1, 0) },
        },
        Slots =
        {
            new PuppetSlot { Name = "body", Bone = "root", Attachment = "body", Attachments = { new PuppetAttachment { Name = "body", Shape = PuppetShape.Ellipse, Size = new Vector2(2, 1.5f) } } },
            new PuppetSlot { Name = "arm", Bone = "arm", Attachment = "arm", Attachments = { new PuppetAttachment { Name = "arm", Shape = PuppetShape.Capsule, Offset = new Vector2(0.5f, 0), Size = new Vector2(1, 0.3f) } } },
            new PuppetSlot
            {
                Name = "hat", Bone = "root", Attachment = "cap",
                Attachments =
                {
                    new PuppetAttachment { Name = "cap", Shape = PuppetShape.RoundedBox, Offset = new Vector2(0, 1), CornerRadius = 0.1f },
                    new PuppetAttachment { Name = "crown", Shape = PuppetShape.Polygon, Offset = new Vector2(0, 1), Points = { new(-0.5f, 0), new(0.5f, 0), new(0, 0.6f) }, Color = Color.Yellow },
                },
            },
        },
        Skins =
        {
            new PuppetSkin { Name = "red", Slots = { new PuppetSkinEntry { Slot = "body", Color = Color.Red }, new PuppetSkinEntry { Slot = "hat", Attachment = "crown" } } },
            new PuppetSkin { Name = "bare", Slots = { new PuppetSkinEntry { Slot = "hat", Attachment = "" } } },
        },
        Animations =
        {
            new PuppetAnimation { Name = "wave", Bones = { new BoneTimeline { Bone = "arm", Rotate = { new RotateKey { Time = 0, Angle = 0 }, new RotateKey { Time = 1, Angle = 90 } } } } },
            new PuppetAnimation
            {
                Name = "jump",
                Bones = { new BoneTimeline { Bone = "root", Translate = { new VectorKey { Time = 0 }, new VectorKey { Time = 0.5f, Value = new Vector2(0, 2) }, new VectorKey { Time = 1 } } } },
                Slots = { new SlotTimeline { Slot = "hat", Attachment = { new AttachmentKey { Time = 0.25f, Name = "" }, new AttachmentKey { Time = 0.75f, Name = "cap" } } } },
            },
            new PuppetAnimation { Name = "idle", Duration = 2 },
        },
    };
}
