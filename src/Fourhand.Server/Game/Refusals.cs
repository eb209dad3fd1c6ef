/*
 * Holds the refusal texts, in Russian, that table calls such as GiveShift and ShiftDeck return in
 * place of null when they turn a request down.
 */
namespace Fourhand.Server.Game;

/// <summary>The short texts of "applicationMistakenP".</summary>
public static class Refusals
{
    public const string UnknownSession = "Сессия не найдена.";
    public const string ServerError = "Ошибка сервера.";
    public const string UnknownAction = "Неизвестное действие.";
    public const string BadNumber = "Неверное число.";
    public const string NotAtTable = "Вы не за этим столом.";
    public const string NotSeated = "Вы не сидите за столом.";
    /// <summary>
    /// Covers both a wrong phase and a wrong seat: GiveShift returns it outside the shuffle and
    /// also to a seated player who is not the dealer.
    /// </summary>
    public const string NotNow = "Сейчас это сделать нельзя.";
    public const string NotYourTurn = "Сейчас не Ваш ход.";
    public const string CardNotAllowed = "Этой картой ходить нельзя.";
    public const string GameRunning = "Идёт игра.";
    public const string NoChips = "У Вас не хватает фишек.";
    /// <summary>
    /// Chat has its own text because Query.HasOverlongValue lets "message" pass its 1024-character
    /// bound.
    /// </summary>
    public const string MessageTooLong = "Слишком длинное сообщение.";
    public const string RequestTooLong = "Слишком длинный запрос.";
    public const string TooManyNewPlayers = "С этого адреса недавно пришло много новых игроков. Попробуйте позже.";
    public const string HasQueens = "У Вас есть дамы.";
    public const string BadRaise = "Так поднять ставку нельзя.";
    public const string SeatedElsewhere = "Вы уже сидите за другим столом.";
    public const string StakeNotNumber = "Ставка должна быть целым числом.";
    /// <summary>
    /// The 10 is written into the text, so it does not follow a limit changed in code.
    /// </summary>
    public const string StakeTooLow = "Ставка не может быть меньше 10 фишек.";
    public const string StoreAway = "Игра остановлена: сервер не может сохранить её. Она продолжится сама, как только сохранение вернётся.";
}
