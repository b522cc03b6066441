// Draws the dashboard's charts from the data the page carries (no inline script: the page allows none).
(function () {
  'use strict';
  var colours = ['#2563eb', '#dc2626', '#059669', '#d97706', '#7c3aed', '#0891b2', '#be185d', '#4b5563'];
  var data = JSON.parse(document.getElementById('dashboard-data').textContent);
  Chart.defaults.animation = false;

  function metricChart(canvas, test, metric) {
    var scale = metric.rate ? 100 : 1;
    var values = metric.values.map(function (v) { return v === null ? null : v * scale; });
    var intervals = metric.low.map(function (low, i) {
      var high = metric.high[i];
      return low === null || high === null ? null : [low * scale, high * scale];
    });
    return new Chart(canvas, {
      type: 'bar',
      data: {
        labels: test.variants,
        datasets: [
          { label: metric.rate ? 'share (%)' : 'mean', data: values, backgroundColor: test.variants.map(function (_, i) { return colours[i % colours.length]; }), grouped: false, barPercentage: 0.6 },
          { label: '95 % interval', data: intervals, backgroundColor: 'rgba(17, 24, 39, 0.18)', borderColor: 'rgba(17, 24, 39, 0.6)', borderWidth: 1, grouped: false, barPercentage: 0.15 }
        ]
      },
      options: { responsive: false, plugins: { legend: { display: false } }, scales: { y: { beginAtZero: true } } }
    });
  }

  function dailyChart(canvas, test) {
    return new Chart(canvas, {
      type: 'line',
      data: {
        labels: test.days,
        datasets: test.daily.map(function (series, i) {
          return { label: series.variant, data: series.players, borderColor: colours[i % colours.length], backgroundColor: colours[i % colours.length], pointRadius: 2, tension: 0 };
        })
      },
      options: { responsive: false, scales: { y: { beginAtZero: true, ticks: { precision: 0 } } } }
    });
  }

  data.forEach(function (test) {
    test.metrics.forEach(function (metric) {
      var canvas = document.getElementById('chart-' + test.id + '-' + metric.key);
      if (canvas) metricChart(canvas, test, metric);
    });
    var daily = document.getElementById('chart-' + test.id + '-daily');
    if (daily) dailyChart(daily, test);
  });
  document.body.setAttribute('data-charts', 'drawn');
})();
