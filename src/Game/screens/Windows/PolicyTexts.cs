/*
 * Holds two player-facing English texts as compile-time constants, with no logic or state. Each is
 * written as one literal per paragraph, and the compiler joins them into a single string, so
 * nothing is assembled at run time. The wording is fixed here rather than looked up by a text row,
 * so a change of language does not alter these constants.
 */
namespace Threematch;

/// <summary>The long texts of the privacy-policy and terms-of-service windows, as their templates carry them.</summary>
internal static class PolicyTexts
{
    /// <summary>
    /// The paragraphs state what the game does with saves, cloud copies, advertising, analytics and
    /// purchases, so a change to that behaviour needs a matching change here. The closing line
    /// names the Support button in the settings, as the terms below do; renaming that button means
    /// editing both texts.
    /// </summary>
    public const string PrivacyPolicy =
        "Threematch is a puzzle game that you can play without an account.\n\n" +
        "What the game keeps. Your progress (stars, gold, boosters, the stages you cleared) and your settings are kept on this device, in an encrypted file of the game's own data folder.\n\n" +
        "Cloud saves. When you sign in to the game service and save to the cloud, one copy of your progress is kept in your game-service account. You can load it again on another device, or replace it at any time.\n\n" +
        "Advertising. The game shows advertising and offers videos for rewards. The advertising partners may use an advertising identifier of your device to choose and count ads. You can reset or limit that identifier in the settings of your device.\n\n" +
        "Analytics. The game counts anonymous events, such as a stage started or cleared, to learn which stages are too hard. These events name no person.\n\n" +
        "Purchases. Purchases are handled by the store of your platform. The game learns only that a purchase was completed, never your payment details.\n\n" +
        "Children. The game does not knowingly collect personal information from children.\n\n" +
        "Deleting your data. Removing the game deletes everything it kept on this device. A cloud save can be replaced or removed through your game-service account.\n\n" +
        "Questions about this policy can be sent through the Support button in the settings.";

    /// <summary>
    /// Each paragraph but the last ends in two line breaks, which leave a blank line before the
    /// next; without them the text would run on as "these terms.The game." The advertising
    /// paragraph ties a reward to a finished video, so rewards belong in the callback of the video,
    /// not in the tap that opens it.
    /// </summary>
    public const string TermsOfService =
        "Welcome to Threematch. By playing the game you agree to these terms.\n\n" +
        "The game. You may play the game for your own entertainment. The game, its art, music and stages belong to their makers and may not be copied or sold.\n\n" +
        "Virtual items. Gold and boosters are items of the game only. They have no value outside it, cannot be exchanged for money and may change as the game is updated.\n\n" +
        "Purchases. Purchases are made through the store of your platform and follow its refund rules. A purchase that did not arrive can be restored from the shop.\n\n" +
        "Fair play. Do not change the game, its files or its saved data to gain items or progress, and do not use the game to harm others.\n\n" +
        "Advertising. The game contains advertising. Rewards for watching a video are given once the video has finished.\n\n" +
        "Changes. The game may be updated, and these terms with it. The terms shown in the game are the ones that apply.\n\n" +
        "No warranty. The game is offered as it is. We do our best to keep it running and your progress safe, but cannot promise that it is free of faults.\n\n" +
        "Contact. Questions can be sent through the Support button in the settings.";
}
