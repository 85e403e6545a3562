// Shows each reset time in the visitor's own time zone beside the UTC time the server wrote.
"use strict";
document.addEventListener("DOMContentLoaded", () => {
  const format = new Intl.DateTimeFormat(undefined, { weekday: "short", day: "numeric", month: "short", year: "numeric", hour: "2-digit", minute: "2-digit", timeZoneName: "short" });
  for (const time of document.querySelectorAll("time[data-local]")) {
    const local = time.querySelector(".local");
    const when = new Date(time.dateTime);
    if (local && !Number.isNaN(when.getTime())) {
      local.textContent = format.format(when);
      time.querySelector(".utc")?.classList.add("aside");
    }
  }
});
